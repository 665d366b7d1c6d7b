using Vardek;

namespace Kivo;

/// <summary>A gem on the road: swallowed like an obstacle, and counted.</summary>
public class Gem : Obstacle
{
    public override void OnMessage(Messages.Param message)
    {
        base.OnMessage(message);
    }
}
