/*
 * Offers the two ways out of a pause and reports the choice once through onClose: true for home,
 * false for resume, which the back key also means.
 */
using Engine;
using Vardek;

namespace Kivo.Screens;

/// <summary>The run is frozen: resume it, or go home.</summary>
public class Popup_Pause : GameState
{
    public Button? homeButton;
    public Button? resumeButton;
    [NonSerialized] public Action<bool>? onClose;

    bool _closed;

    public Popup_Pause Setup(Action<bool>? onClose)
    {
        this.onClose = onClose;
        homeButton?.onClick.AddListener(() => Close(true));
        resumeButton?.onClick.AddListener(() => Close(false));
        return this;
    }

    protected override void Start() => UiShowHide.ShowAll(Transform);

    void Close(bool goHome)
    {
        if (_closed) return;
        // Set first, so a second tap cannot send another answer.
        _closed = true;
        GameManager.Game.Back(this);
        onClose?.Invoke(goHome);
    }

    public override void Back() => Close(false);
}
