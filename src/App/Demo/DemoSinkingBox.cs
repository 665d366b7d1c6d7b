using System.Numerics;
using Engine;

namespace PotholeRush.Demo;

/// <summary>A crate that tips over the hole's edge and sinks through it, again and again.</summary>
public sealed class DemoSinkingBox : Behaviour
{
    const float Cycle = 3.2f;

    public Transform? hole;
    /// <summary>Where in the cycle it starts: already half through, so a first screenshot shows it sinking.</summary>
    public float phase = 0.95f;

    protected override void Update()
    {
        float t = (Time.ElapsedTime + phase) % Cycle;
        var centre = hole != null ? hole.Position : Vector3.Zero;
        float y, tilt;
        if (t < 0.8f) { y = 0.5f; tilt = 0f; }
        else
        {
            float s = MathF.Min((t - 0.8f) / 1.9f, 1f);
            y = 0.5f - 4.2f * s * s;
            tilt = 35f * MathF.Min(s * 3f, 1f);
        }
        Transform.Position = new Vector3(centre.X + 0.15f, y, centre.Z + 0.1f);
        Transform.EulerAngles = new Vector3(tilt, 20f + t * 25f, tilt * 0.5f);
    }
}
