using Engine;

namespace Kivo;

/// <summary>
/// The main menu's play surface: a run starts the moment a finger touches it, so the same touch goes straight on
/// steering the hole (the playing screen's touch area picks up a pointer that is already held).
/// </summary>
public class UiPlayControl : Behaviour, IPointerDownHandler
{
    public readonly UiEvent onPress = new();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && CanvasGroup.IsInteractableAt(Transform)) onPress.Invoke();
    }
}
