using System.Numerics;
using Engine;
using Kivo.Config;

namespace Kivo.Gameplay;

/// <summary>Slides the player's root along the road at the configured speed, on the ground, never turning it.</summary>
public class PlayerMovement : RoadSeeker
{
    /// <summary>The next point is taken once the root is this close to the current one.</summary>
    public const float ReachDistance = 0.5f;

    public override Vector3 Direction
    {
        get
        {
            var d = base.Direction;
            return new Vector3(d.X, 0f, d.Z);
        }
    }

    protected override void Start()
    {
        pathIndex = 0;
        if (Road.path.Count > 0) Transform.Position = Destination;
    }

    protected override void Update()
    {
        if (disabled) return;
        if (Direction.Length() < ReachDistance && pathIndex < Road.path.Count - 1) pathIndex++;
        var target = Destination;
        var position = Transform.Position;
        float step = KivoConfig.Gameplay.moveSpeed * Time.DeltaTime;
        var to = target - position;
        float length = to.Length();
        Transform.Position = length <= step || length < 1e-6f ? target : position + to * (step / length);
    }
}
