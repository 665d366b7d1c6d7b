using System.Numerics;
using Engine;

namespace Platform;

/// <summary>
/// The desktop network's full-screen ad, above every other canvas: a dark backdrop, a purple "AD" card with a
/// progress bar and a countdown, and a round close button. Runs on real time, so a paused game does not stop it.
/// A rewarded ad closed before its end pays nothing; an interstitial's close button wakes after a short wait.
/// </summary>
public sealed class DesktopAdOverlay : Behaviour
{
    /// <summary>Above every screen, popup and the banner.</summary>
    public const int SortingOrder = short.MaxValue;
    const float PopSeconds = 0.3f;
    const float FadeOutSeconds = 0.18f;
    const float BarWidth = 680f;

    CanvasGroup _group = null!;
    RectTransform _card = null!;
    RectTransform _fill = null!;
    Text _title = null!, _caption = null!, _countdown = null!, _closeCount = null!;
    Image _closeImage = null!, _closeIcon = null!;
    Button _close = null!;

    bool _rewarded;
    float _seconds, _closeAfter, _appear, _fadeOut = -1f;
    int _shownCount = -1;
    bool _shownCanClose, _shownFinished, _pressedClose;
    Action<bool, bool>? _onClosed;

    /// <summary>An ad is on screen and has not been closed.</summary>
    public bool IsOpen { get; private set; }

    public bool IsRewarded => _rewarded;

    /// <summary>Real seconds the open ad has been watched.</summary>
    public float Elapsed { get; private set; }

    public float Length => _seconds;

    public bool CanClose => IsOpen && Elapsed >= _closeAfter;

    public bool WatchedToEnd => Elapsed >= _seconds;

    public Button CloseButton => _close;

    public string CountdownText => _countdown.Value;

    internal static DesktopAdOverlay Create(Transform parent)
    {
        var canvas = AdUi.RootCanvas("DesktopAdOverlay", parent, SortingOrder);
        var overlay = canvas.SceneObject.AddComponent<DesktopAdOverlay>();
        overlay.Build(canvas.Transform);
        canvas.SceneObject.SetActive(false);
        return overlay;
    }

    void Build(Transform root)
    {
        var bold = AdUi.Bold;
        var medium = AdUi.Medium;
        _group = SceneObject.AddComponent<CanvasGroup>();

        // The backdrop takes every touch: nothing below reacts while the ad is up.
        AdUi.Image(AdUi.Stretch("Backdrop", root), null, AdUi.Backdrop, raycast: true);

        var tag = RectTransform.Create("Tag", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(48, -58), new Vector2(300, 84));
        AdUi.Image(tag, AdUi.Sprite("UI/Pill"), new Color(1, 1, 1, 0.14f), sliced: true);
        AdUi.Label(AdUi.Stretch("Label", tag), bold, "Advertisement", 34, new Color(1, 1, 1, 0.8f));

        _card = AdUi.Centered("Card", root, new Vector2(0, 40), new Vector2(880, 1080));
        var cardImage = AdUi.Image(_card, AdUi.Sprite("UI/Panel"), AdUi.Purple, sliced: true);
        AdUi.DropShadow(cardImage, new Color(0, 0, 0, 0.35f), 14);

        var glow = AdUi.Centered("Glow", _card, new Vector2(0, 260), new Vector2(620, 620));
        AdUi.Image(glow, AdUi.Sprite("UI/Glow"), new Color(1, 1, 1, 0.22f));
        var ad = AdUi.Label(AdUi.Centered("AD", _card, new Vector2(0, 290), new Vector2(700, 300)), bold, "AD", 260, Color.White);
        AdUi.Outline(ad, AdUi.PurpleDark, 6);

        var badge = AdUi.Centered("Badge", _card, new Vector2(0, 60), new Vector2(150, 150));
        AdUi.Image(badge, AdUi.Sprite("UI/Circle"), Color.White);
        AdUi.Image(AdUi.Centered("Icon", badge, new Vector2(4, 0), new Vector2(84, 84)), AdUi.Sprite("Icons/Video"), AdUi.Purple);

        _title = AdUi.Label(AdUi.Centered("Title", _card, new Vector2(0, -90), new Vector2(800, 90)), bold, "", 72, Color.White);
        AdUi.Outline(_title, new Color(AdUi.PurpleDark.r, AdUi.PurpleDark.g, AdUi.PurpleDark.b, 0.6f), 3);
        _caption = AdUi.Label(AdUi.Centered("Caption", _card, new Vector2(0, -175), new Vector2(780, 70)), medium, "", 46, new Color(1, 1, 1, 0.88f));

        var track = AdUi.Centered("Progress", _card, new Vector2(0, -300), new Vector2(BarWidth, 48));
        AdUi.Image(track, AdUi.Sprite("UI/ProgressTrack"), new Color(0.1f, 0.05f, 0.3f, 0.35f), sliced: true);
        _fill = RectTransform.Create("Fill", track, Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        AdUi.Image(_fill, AdUi.Sprite("UI/ProgressFill"), AdUi.Amber, sliced: true);
        _countdown = AdUi.Label(AdUi.Centered("Countdown", _card, new Vector2(0, -400), new Vector2(800, 80)), bold, "", 50, Color.White);

        var close = RectTransform.Create("Close", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-48, -48), new Vector2(140, 140));
        _closeImage = AdUi.Image(close, AdUi.Sprite("UI/ButtonRound"), AdUi.Red, raycast: true);
        AdUi.DropShadow(_closeImage, new Color(0, 0, 0, 0.3f), 8);
        _closeIcon = AdUi.Image(AdUi.Centered("Icon", close, new Vector2(0, 4), new Vector2(70, 70)), AdUi.Sprite("Icons/Close_White"), Color.White);
        _closeCount = AdUi.Label(AdUi.Stretch("Count", close), bold, "", 60, Color.White);
        _close = close.SceneObject.AddComponent<Button>();
        _close.TargetGraphic = _closeImage;
        _close.onClick.AddListener(() => Close());
    }

    /// <summary>Shows an ad for <paramref name="seconds"/>; <paramref name="onClosed"/> gets (rewarded, watched to the end).</summary>
    internal void Open(bool rewarded, float seconds, float closeAfter, Action<bool, bool> onClosed)
    {
        _rewarded = rewarded;
        _seconds = seconds;
        _closeAfter = Math.Min(closeAfter, seconds);
        _onClosed = onClosed;
        Elapsed = 0f;
        _appear = 0f;
        _fadeOut = -1f;
        _shownCount = -1;
        _pressedClose = false;
        IsOpen = true;
        _title.Value = rewarded ? "Rewarded video" : "A short break";
        _caption.Value = "Your game goes on in a moment";
        _group.BlocksRaycasts = true;
        // Escape, Enter, Tab and the gamepad must not reach the screen under the ad.
        Input.KeysBlocked = true;
        SceneObject.SetActive(true);
        Refresh(force: true);
    }

    /// <summary>The close button: false while it is still asleep. A rewarded ad closed early pays nothing.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        IsOpen = false;
        _fadeOut = 0f;
        _group.BlocksRaycasts = false;
        Input.KeysBlocked = false;
        var callback = _onClosed;
        _onClosed = null;
        callback?.Invoke(_rewarded, WatchedToEnd);
        return true;
    }

    protected override void OnDestroy()
    {
        if (IsOpen) Input.KeysBlocked = false;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_fadeOut >= 0f)
        {
            _fadeOut += dt;
            float k = Math.Clamp(_fadeOut / FadeOutSeconds, 0f, 1f);
            _group.Alpha = 1f - k;
            _card.LocalScale = new Vector3(1f - 0.08f * k, 1f - 0.08f * k, 1f);
            if (k >= 1f && !IsOpen) SceneObject.SetActive(false);
            return;
        }
        if (!IsOpen) return;
        Elapsed = Math.Min(Elapsed + dt, _seconds);
        ReadCloseTap();
        if (_appear < PopSeconds)
        {
            _appear += dt;
            float t = Math.Clamp(_appear / PopSeconds, 0f, 1f);
            float s = 0.85f + 0.15f * AdUi.BackOut(t);
            _group.Alpha = Math.Min(1f, t * 2f);
            _card.LocalScale = new Vector3(s, s, 1f);
        }
        Refresh(force: false);
    }

    // The ad reads its own taps, so it answers even in a scene without an event system; where the game's event
    // system clicks the button too, the second close finds the ad already closed.
    void ReadCloseTap()
    {
        if (!Input.PointerDown && !Input.PointerUp) return;
        // Sized by the renderer or an event system otherwise; a bare headless scene has neither.
        Canvas.ForceUpdateCanvases();
        var rect = (RectTransform)_close.Transform;
        if (Input.PointerDown) _pressedClose = RectTransformUtility.RectangleContainsScreenPoint(rect, Input.PointerPosition);
        if (!Input.PointerUp) return;
        bool released = _pressedClose && RectTransformUtility.RectangleContainsScreenPoint(rect, Input.PointerPosition);
        _pressedClose = false;
        if (released) Close();
    }

    // Texts change only when the shown second or state changes: no strings made per frame.
    void Refresh(bool force)
    {
        float progress = _seconds > 0f ? Elapsed / _seconds : 1f;
        _fill.SizeDelta = new Vector2(Math.Max(48f, BarWidth * progress), 0f);
        _fill.SceneObject.SetActive(progress > 0.001f);

        bool finished = WatchedToEnd;
        bool canClose = CanClose;
        int count = (int)MathF.Ceiling((_rewarded ? _seconds : _closeAfter) - Elapsed);
        if (!force && count == _shownCount && canClose == _shownCanClose && finished == _shownFinished) return;
        _shownCount = count;
        _shownCanClose = canClose;
        _shownFinished = finished;

        if (_rewarded) _countdown.Value = finished ? "Reward earned! Tap X" : $"Reward in {count}";
        if (_rewarded) _caption.Value = finished ? "Thanks for watching" : "Watch to the end for your reward";
        else _countdown.Value = canClose ? (finished ? "Tap X to go on" : "You can close it now") : $"Close in {count}";

        _countdown.Color = finished && _rewarded ? AdUi.Amber : Color.White;
        // Asleep: the button waits dimmed with its seconds in it.
        bool asleep = !canClose;
        _close.Interactable = canClose;
        _closeImage.Color = asleep ? new Color(1, 1, 1, 0.25f) : (_rewarded && finished ? AdUi.Green : AdUi.Red);
        _closeIcon.SceneObject.SetActive(!asleep);
        _closeCount.SceneObject.SetActive(asleep);
        if (asleep) _closeCount.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
