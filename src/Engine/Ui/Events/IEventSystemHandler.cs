namespace Engine;

/// <summary>Marker of the interfaces the event system sends to.</summary>
public interface IEventSystemHandler
{
}
