namespace Engine;

/// <summary>The pointer was pressed over the object (the nearest handler up the tree gets it).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
