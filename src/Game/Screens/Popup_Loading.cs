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

    static readonly RuntimeLocal<Popup_Loading?> RuntimeInstance = new(() => null);
    static readonly RuntimeLocal<int> RuntimeCount = new(() => 0);

    bool _started;

    /// <summary>Whether the configuration demands an update before play goes on.</summary>
    public static bool IsForcedUpdate => KivoConfig.Update.mode == Kivo.Config.Update.Mode.Force;

    /// <summary>The open loading popup, or null.</summary>
    public static Popup_Loading? Instance => IsOpen ? RuntimeInstance.Value : null;

    /// <summary><see cref="Show"/> calls not yet matched by a <see cref="Hide"/>.</summary>
    public static int Count => RuntimeCount.Value;

    // Open = alive and still on the manager's popup stack: a popup closed by "close all" no longer counts,
    // and neither do the users it had.
    static bool IsOpen
    {
        get
        {
            var popup = RuntimeInstance.Value;
            if (IsNullOrDead(popup)) return false;
            var manager = GameManager.Existing;
            return manager != null && manager.stateStack.Contains(popup!);
        }
    }

    /// <summary>Counts one user; opens the popup when none is open.</summary>
    public static void Show()
    {
        if (!IsOpen)
        {
            RuntimeInstance.Value = null;
            RuntimeCount.Value = 0;
        }
        RuntimeCount.Value++;
        if (RuntimeInstance.Value != null) return;
        RuntimeInstance.Value = GameManager.Game.OpenPopup<Popup_Loading>();
    }

    /// <summary>Releases one user; closes the popup when none remain, unless an update is forced.</summary>
    public static void Hide()
    {
        if (!IsOpen)
        {
            RuntimeInstance.Value = null;
            RuntimeCount.Value = 0;
            return;
        }
        if (IsForcedUpdate) return;
        RuntimeCount.Value--;
        if (RuntimeCount.Value > 0) return;
        var popup = RuntimeInstance.Value;
        RuntimeInstance.Value = null;
        GameManager.Game.Back(popup);
    }

    protected override void Start()
    {
        updateButton?.onClick.AddListener(OpenStoreAndQuit);
        ApplyMode();
        if (RuntimeInstance.Value == this) UiShowHide.ShowAll(Transform);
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
        if (_started && RuntimeInstance.Value == this) UiShowHide.ShowAll(view.Transform);
    }

    static void OpenStoreAndQuit()
    {
        SocialAndSharing.OpenPage();
        Application.Quit();
    }
}
