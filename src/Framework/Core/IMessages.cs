namespace Vardek;

/// <summary>A component that receives object messages.</summary>
public interface IMessages
{
    void OnMessage(Messages.Param message);
}
