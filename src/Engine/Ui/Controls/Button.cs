namespace Engine;

/// <summary>A selectable that raises <see cref="onClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on a click (press and release over the button, no drag between).</summary>
    public readonly UiEvent onClick = new();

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
