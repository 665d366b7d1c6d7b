namespace Kivo.Config;

/// <summary>What a new player starts with.</summary>
[Serializable]
public sealed class ProfilePreset
{
    public int gems;
    /// <summary>Not applied to a new player.</summary>
    public int keys;
    public int heroId = 1;
    public int holeId = 1;
    /// <summary>Not applied to a new player.</summary>
    public int themeId = 1;
}
