using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo.Screens;

/// <summary>
/// Asks for a rating in stars. Choosing stars records them at once; send closes the popup and, from 3 stars up,
/// opens the game's store page. LATER (or the back key) only closes it. Stars fill as the pointer moves over them.
/// </summary>
public class Popup_Rateus : GameState
{
    public const string LaterText = "LATER";

    /// <summary>The filled stars in order; star i shows while i is below <see cref="Rateus.Current"/>.</summary>
    public SceneObject[] stars = [];
    /// <summary>The star buttons, one per entry of <see cref="stars"/>; each passes its number of stars.</summary>
    public Button[] starButtons = [];
    public Button? closeButton;
    public Button? sendButton;
    [NonSerialized] public Action? onClose;

    bool _closed, _rated;
    int _hovered;

    public Popup_Rateus Setup(Action? onClose)
    {
        this.onClose = onClose;
        return this;
    }

    // the stars as rated and send waiting for a rating from the frame the popup is made in, not one frame later (one
    // chosen from code before the first frame shows send again)
    protected override void Awake()
    {
        sendButton?.SceneObject.SetActive(false);
        UpdateStars();
    }

    protected override void Start()
    {
        UpdateStars();
        if (_rated && sendButton != null && !sendButton.SceneObject.ActiveSelf) sendButton.SceneObject.SetActive(true);
        UiShowHide.ShowAll(Transform);
        closeButton?.onClick.AddListener(Back);
        sendButton?.onClick.AddListener(Send);
        for (var i = 0; i < starButtons.Length; i++)
        {
            var value = i + 1;
            starButtons[i]?.onClick.AddListener(() => SetRate(value));
        }
    }

    protected override void Update()
    {
        // the hover preview: stars up to the one under the pointer fill, and go back to the rating when it leaves
        int hovered = 0;
        for (var i = 0; i < starButtons.Length; i++)
            if (starButtons[i] != null && starButtons[i].IsPointerInside) hovered = i + 1;
        if (hovered == _hovered) return;
        _hovered = hovered;
        UpdateStars();
    }

    public void SetRate(int value)
    {
        Rateus.Current = value;
        _rated = true;
        if (sendButton != null && !sendButton.SceneObject.ActiveSelf)
        {
            sendButton.SceneObject.SetActive(true);
            UiShowHide.ShowAll(sendButton.Transform);
        }
        closeButton.SetText(LaterText);
        UpdateStars();
    }

    public override void Back()
    {
        if (_closed) return;
        _closed = true;
        GameManager.Game.Back(this);
        onClose?.Invoke();
    }

    void Send()
    {
        if (_closed) return;
        Back();
        if (Rateus.Current > 2) SocialAndSharing.RateUs();
    }

    void UpdateStars()
    {
        int shown = _hovered > 0 ? _hovered : Rateus.Current;
        for (var i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i].SetActive(i < shown);
    }
}
