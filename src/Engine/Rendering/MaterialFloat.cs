namespace Engine;

/// <summary>A named float a material stores.</summary>
public struct MaterialFloat
{
    public string name;
    public float value;

    public MaterialFloat(string name, float value) { this.name = name; this.value = value; }
}
