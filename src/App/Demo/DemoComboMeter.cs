using Engine;

namespace PotholeRush.Demo;

/// <summary>The radial combo ring: fills over a few seconds and pulses when full, then starts again.</summary>
public sealed class DemoComboMeter : Behaviour
{
    public Image? fill;
    public float secondsToFill = 4f;
    /// <summary>Fill at the start (so a first screenshot shows a part-filled ring).</summary>
    public float start = 0.62f;

    protected override void Update()
    {
        if (fill == null) return;
        float t = (start * secondsToFill + Time.ElapsedTime) % (secondsToFill + 0.6f);
        fill.FillAmount = Math.Clamp(t / secondsToFill, 0f, 1f);
        float pulse = t > secondsToFill ? 1f + 0.08f * MathF.Sin((t - secondsToFill) * 20f) : 1f;
        Transform.LocalScale = new System.Numerics.Vector3(pulse, pulse, 1f);
    }
}
