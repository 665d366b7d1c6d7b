using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo.Screens;

/// <summary>
/// Covers the screen while something is prepared. Reference-counted: nested users share one popup, and it closes
/// when the last one lets go. With a forced update it stays and shows the update view, whose button opens the
/// store page and quits. The back key never closes it.
/// </summary>
public class Popup_Loading : GameState
{
    public SceneObject? defaultObject;
    public SceneObject? updateObject;
    public Button? updateButton;

    // Who holds the popup, for one game: kept in its runtime's services, so another game has its own.
    sealed class Users
    {
        public Popup_Loading? Popup;
        public int Count;
    }

    static Users Held => EngineRuntime.Current.Services.GetOrAdd<Users>();

    bool _started;

    /// <summary>Whether the configuration demands an update before play goes on.</summary>
    public static bool IsForcedUpdate => KivoConfig.Update.mode == Kivo.Config.Update.Mode.Force;

    /// <summary>The open loading popup, or null.</summary>
    public static Popup_Loading? Instance => IsOpen ? Held.Popup : null;

    /// <summary><see cref="Show"/> calls not yet matched by a <see cref="Hide"/>.</summary>
    public static int Count => Held.Count;

    // Open = alive and still on the manager's popup stack: a popup closed by "close all" no longer counts,
    // and neither do the users it had.
    static bool IsOpen
    {
        get
        {
            var popup = Held.Popup;
            if (IsNullOrDead(popup)) return false;
            var manager = GameManager.Existing;
            return manager != null && manager.stateStack.Contains(popup!);
        }
    }

    /// <summary>Counts one user; opens the popup when none is open.</summary>
    public static void Show()
    {
        var held = Held;
        if (!IsOpen)
        {
            held.Popup = null;
            held.Count = 0;
        }
        held.Count++;
        if (held.Popup != null) return;
        held.Popup = GameManager.Game.OpenPopup<Popup_Loading>();
    }

    /// <summary>Releases one user; closes the popup when none remain, unless an update is forced.</summary>
    public static void Hide()
    {
        var held = Held;
        if (!IsOpen)
        {
            held.Popup = null;
            held.Count = 0;
            return;
        }
        if (IsForcedUpdate) return;
        held.Count--;
        if (held.Count > 0) return;
        var popup = held.Popup;
        held.Popup = null;
        GameManager.Game.Back(popup);
    }

    protected override void Start()
    {
        updateButton?.onClick.AddListener(OpenStoreAndQuit);
        ApplyMode();
        if (Held.Popup == this) UiShowHide.ShowAll(Transform);
        _started = true;
    }

    protected override void Update() => ApplyMode();

    public override void Back() { }

    void ApplyMode()
    {
        var forced = IsForcedUpdate;
        if (updateObject != null && updateObject.ActiveSelf != forced)
        {
            updateObject.SetActive(forced);
            if (forced) Reveal(updateObject);
        }
        if (defaultObject != null && defaultObject.ActiveSelf == forced)
        {
            defaultObject.SetActive(!forced);
            if (!forced) Reveal(defaultObject);
        }
        if (Transform.Parent != null && Transform.SiblingIndex != Transform.Parent.ChildCount - 1) Transform.SetAsLastSibling();
    }

    // a view switched on after the popup came in would otherwise wait in its hidden entrance pose
    void Reveal(SceneObject view)
    {
        if (_started && Held.Popup == this) UiShowHide.ShowAll(view.Transform);
    }

    static void OpenStoreAndQuit()
    {
        SocialAndSharing.OpenPage();
        Application.Quit();
    }
}
