using Engine;

namespace Kivo;

/// <summary>Follows the shared road path, one point after the other.</summary>
public class RoadSeeker : Behaviour
{
    public bool disabled = true;
    public int pathIndex;

    public bool Disabled
    {
        get => disabled;
        set => disabled = value;
    }
}
