using Engine;

namespace MenuForge;

/// <summary>
/// The menus' animation clips (a chest opening, the daily gift's ready pulse). They are written before the templates
/// are built, because templates reference them by resource path.
/// </summary>
public static class UiClips
{
    public const string Folder = "Menus/Clips/";
    public const string ChestOpen = "ChestOpen";
    public const string DailyReady = "DailyReady";

    public static IEnumerable<(string Path, string Text)> All()
    {
        yield return (Folder + ChestOpen + ".json", ToText(ChestOpenClip()));
        yield return (Folder + DailyReady + ".json", ToText(DailyReadyClip()));
    }

    public static AnimationClipAsset Load(string name) => MenuKit.Load<AnimationClipAsset>(Folder + name);

    // The chest squashes, the lid flies off with a bounce, and the prize pops out of it.
    static AnimationClipAsset ChestOpenClip() => Clip(ChestOpen, 0.7f, WrapMode.ClampForever,
        Curve("Tile", ClipProperty.ScaleX, (0f, 1f), (0.1f, 1.12f), (0.22f, 0.9f), (0.4f, 1.06f), (0.55f, 1f)),
        Curve("Tile", ClipProperty.ScaleY, (0f, 1f), (0.1f, 0.86f), (0.22f, 1.12f), (0.4f, 0.96f), (0.55f, 1f)),
        Step("Tile/Closed", ClipProperty.Active, 1f, 0f, 0.12f),
        Step("Tile/Open", ClipProperty.Active, 0f, 1f, 0.12f),
        Step("Tile/Prize", ClipProperty.Active, 0f, 1f, 0.16f),
        Curve("Tile/Prize", ClipProperty.ScaleX, (0f, 0f), (0.16f, 0.2f), (0.38f, 1.25f), (0.55f, 0.95f), (0.7f, 1f)),
        Curve("Tile/Prize", ClipProperty.ScaleY, (0f, 0f), (0.16f, 0.2f), (0.38f, 1.25f), (0.55f, 0.95f), (0.7f, 1f)),
        Curve("Tile/Prize", ClipProperty.AnchoredPositionY, (0f, 0f), (0.16f, 0f), (0.38f, 40f), (0.7f, 26f)));

    // A gentle swell and tilt, once a second and a half: the gift is waiting.
    static AnimationClipAsset DailyReadyClip() => Clip(DailyReady, 1.5f, WrapMode.Loop,
        Curve("Icon", ClipProperty.ScaleX, (0f, 1f), (0.2f, 1.14f), (0.45f, 1f), (1.5f, 1f)),
        Curve("Icon", ClipProperty.ScaleY, (0f, 1f), (0.2f, 1.14f), (0.45f, 1f), (1.5f, 1f)),
        Curve("Icon", ClipProperty.RotationZ, (0f, 0f), (0.1f, -8f), (0.25f, 8f), (0.4f, -4f), (0.5f, 0f), (1.5f, 0f)));

    static ClipCurve Curve(string path, ClipProperty property, params (float T, float V)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var slope = 0f;
            if (i > 0 && i < keys.Length - 1) slope = (keys[i + 1].V - keys[i - 1].V) / (keys[i + 1].T - keys[i - 1].T);
            frames[i] = new Keyframe(keys[i].T, keys[i].V, slope, slope);
        }
        return new ClipCurve { path = path, property = property, curve = new AnimationCurve(frames) };
    }

    // On/off switches: flat before and after the step.
    static ClipCurve Step(string path, ClipProperty property, float from, float to, float at) =>
        new() { path = path, property = property, curve = new AnimationCurve(new Keyframe(0f, from, 0f, 0f), new Keyframe(at - 0.001f, from, 0f, 0f), new Keyframe(at, to, 0f, 0f)) };

    static AnimationClipAsset Clip(string name, float length, WrapMode wrap, params ClipCurve[] curves) =>
        new() { Name = name, clipName = name, length = length, wrapMode = wrap, curves = curves };

    static string ToText(AnimationClipAsset clip) =>
        ("{\n  \"asset\": \"Engine.AnimationClipAsset\",\n  \"fields\": " + JsonData.ToJson(clip, indented: true).Replace("\n", "\n  ") + "\n}\n").ReplaceLineEndings("\n");
}
