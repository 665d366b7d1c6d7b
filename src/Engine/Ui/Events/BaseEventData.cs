namespace Engine;

/// <summary>Data of an event-system event. A handler that consumes it calls <see cref="Use"/>.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) { EventSystem = eventSystem; }

    public EventSystem? EventSystem { get; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
    public void Reset() => Used = false;

    public SceneObject? SelectedObject
    {
        get => EventSystem?.CurrentSelected;
        set => EventSystem?.SetSelected(value, this);
    }
}
