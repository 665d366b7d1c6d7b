using System.Numerics;
using Engine;

namespace PotholeRush.Demo;

/// <summary>Sways the hole across the road and tells the floor where it is, every frame, as gameplay would.</summary>
public sealed class DemoHole : Behaviour
{
    public Material? floor;
    public float radius = 1.3f;
    public float sway = 1.1f;

    protected override void Update()
    {
        var p = Transform.Position;
        p.X = MathF.Sin(Time.ElapsedTime * 0.7f) * sway;
        Transform.Position = p;
        if (floor == null) return;
        floor.SetVector("_HoleCenter", new Vector4(p, 0f));
        floor.SetFloat("_HoleRadius", radius);
    }
}
