using Engine;
using Kivo.Config;

namespace Kivo.Screens;

/// <summary>
/// The main menu's play surface: a run starts the moment a finger touches it, so the same touch goes straight on
/// steering the hole (the playing screen's touch area picks up a pointer that is already held). On a desktop,
/// Space, Enter or the gamepad's A start it too, while no button has the keyboard's focus and no popup covers it.
/// </summary>
public class UiPlayControl : Behaviour, IPointerDownHandler
{
    public readonly UiEvent onPress = new();

    protected override void Update()
    {
        if (!Input.SubmitDown) return;
        var events = EventSystem.Current;
        // the key that closed a popup this frame must not start a run under it as well
        if (events != null && (events.HasKeyboardFocus || events.TookSubmitThisFrame)) return;
        if (!IsActiveAndEnabled || !CanvasGroup.IsInteractableAt(Transform) || Vardek.GameManager.Game.CurrentPopup != null) return;
        onPress.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && CanvasGroup.IsInteractableAt(Transform)) onPress.Invoke();
    }
}
