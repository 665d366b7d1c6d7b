namespace Engine;

/// <summary>A selectable that raises <see cref="onClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on a click (press and release over the button, no drag between).</summary>
    public readonly UiEvent onClick = new();

    /// <summary>
    /// A dialog's default: Enter, Space or the gamepad's A press it while no control has the keyboard's focus and a
    /// click could reach it (of several, the first from the top).
    /// </summary>
    public bool isDefault;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Clicks from code (as a click would, when interactable).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable()) onClick.Invoke();
    }
}
