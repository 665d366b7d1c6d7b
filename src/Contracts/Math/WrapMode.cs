namespace Engine;

/// <summary>What a curve does outside its keys. Numbered as the common engines store them.</summary>
public enum WrapMode
{
    /// <summary>Read as <see cref="Clamp"/>.</summary>
    Default = 0,
    Once = 1,
    /// <summary>Holds the first or last key's value.</summary>
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
