namespace Engine;

/// <summary>
/// An animation clip stored as a configuration asset (JSON): its length in seconds, how time wraps, and curves on
/// child paths. Loaded with <c>Resources.Load&lt;AnimationClipAsset&gt;(path)</c>; the clip's name is
/// <see cref="clipName"/>, or the file name when that is empty.
/// </summary>
public sealed class AnimationClipAsset : ConfigAsset
{
    public string clipName = "";
    public float length = 1f;
    /// <summary>Once / Default / Clamp: stop at the end; ClampForever: hold the last pose; Loop; PingPong.</summary>
    public WrapMode wrapMode = WrapMode.Once;
    public ClipCurve[] curves = [];

    /// <summary>The name players know the clip by.</summary>
    public string ClipName
    {
        get
        {
            if (clipName.Length > 0) return clipName;
            if (ResourcePath.Length > 0)
            {
                int slash = ResourcePath.LastIndexOf('/');
                return slash >= 0 ? ResourcePath[(slash + 1)..] : ResourcePath;
            }
            return Name;
        }
    }
}
