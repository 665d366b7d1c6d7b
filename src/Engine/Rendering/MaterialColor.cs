namespace Engine;

/// <summary>A named colour a material stores.</summary>
public struct MaterialColor
{
    public string name;
    public Color value;

    public MaterialColor(string name, Color value) { this.name = name; this.value = value; }
}
