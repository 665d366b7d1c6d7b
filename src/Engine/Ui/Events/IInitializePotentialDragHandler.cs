namespace Engine;

/// <summary>Pressed over a drag handler: a drag may follow (stop inertia here).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
