/*
 * Builds animation clips in code from short lists of time and value pairs. Each clip method passes
 * its keys through Curve, which smooths them, and Clip wraps the curves into an asset. Curves find
 * their targets by node path, so paths such as Model/ArmL must match the nodes that Heroes builds,
 * and Spin the pivot of the key token.
 */
using Engine;

namespace HeroForge;

/// <summary>The heroes' shared clips over the common skeleton: idle bob, run with arm swing, tumble, jump and wave.</summary>
internal static class Clips
{
    public const string Folder = "Game/Clips/";
    /// <summary>
    /// Same order as All. The names are written again in the clip methods, so a rename has to be
    /// made in both places.
    /// </summary>
    public static readonly string[] Names = ["HeroIdle", "HeroRun", "HeroLose", "HeroWin"];

    public static AnimationClipAsset[] All() => [Idle(), Run(), Lose(), Win()];

    /// <summary>
    /// Kept apart from Names and All because this clip drives the key token's Spin node, not the
    /// hero skeleton.
    /// </summary>
    public const string KeyCollectName = "KeyCollect";

    /// <summary>The key token jumps up, swells and shrinks away when the hero picks it up.</summary>
    public static AnimationClipAsset KeyCollect() => Clip(KeyCollectName, 0.6f, WrapMode.ClampForever,
        Curve("Spin", ClipProperty.PositionY, (0, 0.5f), (0.3f, 1.5f), (0.6f, 1.8f)),
        Curve("Spin", ClipProperty.ScaleX, (0, 1), (0.25f, 1.5f), (0.6f, 0)),
        Curve("Spin", ClipProperty.ScaleY, (0, 1), (0.25f, 1.5f), (0.6f, 0)),
        Curve("Spin", ClipProperty.ScaleZ, (0, 1), (0.25f, 1.5f), (0.6f, 0)));

    static ClipCurve Curve(string path, ClipProperty property, params (float T, float V)[] keys)
    {
        var curve = new AnimationCurve();
        foreach (var (t, v) in keys) curve.AddKey(t, v);
        // Runs only once all keys are in, since a key's slope needs the neighbours on both sides.
        SmoothTangents(curve);
        return new ClipCurve { path = path, property = property, curve = curve };
    }

    // Catmull-Rom style tangents: keys flow into each other instead of stopping at every key.
    static void SmoothTangents(AnimationCurve curve)
    {
        var keys = curve.Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            // The first and last key stay flat, so a loop whose end values match passes its seam
            // without a kink, and a curve of two equal keys holds its value.
            float slope = 0f;
            // In HeroLose the height key at 0.3 gets (0.25 - 0) / (0.9 - 0), about 0.28 per
            // second. A peak key may thus have a slope, and the curve can pass slightly beyond the
            // keyed value. Two neighbours at the same time would divide by zero.
            if (i > 0 && i < keys.Length - 1) slope = (keys[i + 1].value - keys[i - 1].value) / (keys[i + 1].time - keys[i - 1].time);
            curve.MoveKey(i, new Keyframe(k.time, k.value, slope, slope));
        }
    }

    /// <summary>
    /// The length isn't taken from the curves; keep it equal to the time of their last key.
    /// </summary>
    static AnimationClipAsset Clip(string name, float length, WrapMode wrap, params ClipCurve[] curves)
        => new() { Name = name, clipName = name, length = length, wrapMode = wrap, curves = curves };

    /// <summary>
    /// The constant zero curves at the end overwrite the lean and limb swings that HeroRun sets.
    /// </summary>
    static AnimationClipAsset Idle() => Clip("HeroIdle", 1.4f, WrapMode.Loop,
        Curve("Model", ClipProperty.PositionY, (0, 0), (0.7f, 0.06f), (1.4f, 0)),
        Curve("Model", ClipProperty.ScaleY, (0, 1), (0.7f, 1.03f), (1.4f, 1)),
        Curve("Model/Head", ClipProperty.RotationZ, (0, -3), (0.7f, 3), (1.4f, -3)),
        Curve("Model/ArmL", ClipProperty.RotationZ, (0, -4), (0.7f, -8), (1.4f, -4)),
        Curve("Model/ArmR", ClipProperty.RotationZ, (0, 4), (0.7f, 8), (1.4f, 4)),
        Curve("Model", ClipProperty.RotationX, (0, 0), (1.4f, 0)),
        Curve("Model/ArmL", ClipProperty.RotationX, (0, 0), (1.4f, 0)),
        Curve("Model/ArmR", ClipProperty.RotationX, (0, 0), (1.4f, 0)),
        Curve("Model/LegL", ClipProperty.RotationX, (0, 0), (1.4f, 0)),
        Curve("Model/LegR", ClipProperty.RotationX, (0, 0), (1.4f, 0)));

    /// <summary>
    /// Each arm swings against the leg on its own side and against the other arm. The body bobs
    /// twice per cycle, highest at 0.125 and 0.375, when the limbs pass the middle of their swing.
    /// </summary>
    static AnimationClipAsset Run() => Clip("HeroRun", 0.5f, WrapMode.Loop,
        Curve("Model", ClipProperty.PositionY, (0, 0.02f), (0.125f, 0.12f), (0.25f, 0.02f), (0.375f, 0.12f), (0.5f, 0.02f)),
        Curve("Model", ClipProperty.RotationX, (0, 10), (0.5f, 10)),
        Curve("Model/Head", ClipProperty.RotationZ, (0, -4), (0.25f, 4), (0.5f, -4)),
        Curve("Model/ArmL", ClipProperty.RotationX, (0, -55), (0.25f, 55), (0.5f, -55)),
        Curve("Model/ArmR", ClipProperty.RotationX, (0, 55), (0.25f, -55), (0.5f, 55)),
        Curve("Model/ArmL", ClipProperty.RotationZ, (0, -6), (0.5f, -6)),
        Curve("Model/ArmR", ClipProperty.RotationZ, (0, 6), (0.5f, 6)),
        Curve("Model/LegL", ClipProperty.RotationX, (0, 45), (0.25f, -45), (0.5f, 45)),
        Curve("Model/LegR", ClipProperty.RotationX, (0, -45), (0.25f, 45), (0.5f, -45)));

    /// <summary>
    /// The body tips backwards past flat to -120 degrees, then settles at -90, on its back.
    /// ClampForever holds that last pose.
    /// </summary>
    static AnimationClipAsset Lose() => Clip("HeroLose", 0.9f, WrapMode.ClampForever,
        Curve("Model", ClipProperty.PositionY, (0, 0), (0.3f, 0.7f), (0.9f, 0.25f)),
        Curve("Model", ClipProperty.PositionZ, (0, 0), (0.9f, -0.9f)),
        Curve("Model", ClipProperty.RotationX, (0, 0), (0.45f, -120), (0.9f, -90)),
        Curve("Model/Head", ClipProperty.RotationZ, (0, 0), (0.9f, 12)),
        Curve("Model/ArmL", ClipProperty.RotationX, (0, 0), (0.3f, -160), (0.9f, -150)),
        Curve("Model/ArmR", ClipProperty.RotationX, (0, 0), (0.3f, -160), (0.9f, -150)),
        Curve("Model/LegL", ClipProperty.RotationX, (0, 0), (0.9f, -30)),
        Curve("Model/LegR", ClipProperty.RotationX, (0, 0), (0.9f, 20)));

    /// <summary>
    /// One hop fills the first 0.4 seconds, with a stretch on the way up and a squash on landing.
    /// The right arm waves twice per loop and the left once, with opposite signs because they are
    /// mirrored.
    /// </summary>
    static AnimationClipAsset Win() => Clip("HeroWin", 0.8f, WrapMode.Loop,
        Curve("Model", ClipProperty.PositionY, (0, 0), (0.2f, 0.55f), (0.4f, 0), (0.8f, 0)),
        Curve("Model", ClipProperty.ScaleY, (0, 0.9f), (0.1f, 1.08f), (0.4f, 0.92f), (0.5f, 1f), (0.8f, 0.9f)),
        Curve("Model", ClipProperty.RotationX, (0, 0), (0.8f, 0)),
        Curve("Model/ArmR", ClipProperty.RotationX, (0, 0), (0.8f, 0)),
        Curve("Model/ArmR", ClipProperty.RotationZ, (0, 150), (0.2f, 120), (0.4f, 150), (0.6f, 120), (0.8f, 150)),
        Curve("Model/ArmL", ClipProperty.RotationZ, (0, -150), (0.4f, -120), (0.8f, -150)),
        Curve("Model/ArmL", ClipProperty.RotationX, (0, 0), (0.8f, 0)),
        Curve("Model/LegL", ClipProperty.RotationX, (0, 0), (0.8f, 0)),
        Curve("Model/LegR", ClipProperty.RotationX, (0, 0), (0.8f, 0)));
}
