namespace Engine;

/// <summary>One animated value of a clip: a child path ("" = the player's own object, "Body/Head"), a property, a curve over clip seconds.</summary>
[Serializable]
public sealed class ClipCurve
{
    public string path = "";
    public ClipProperty property;
    public AnimationCurve curve = new();
}
