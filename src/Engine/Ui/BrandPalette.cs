namespace Engine;

/// <summary>
/// The brand colours: the screen templates, the desktop ads, the demo and the drawn sprites all take them from
/// here. It sits in the engine because that is the one layer the game, the ads and the content tools all reach.
/// The hex texts serve the tools that keep their own colour type.
/// </summary>
public static class BrandPalette
{
    /// <summary>Play and confirm.</summary>
    public const string GreenHex = "#38C172";
    /// <summary>Ads and multipliers.</summary>
    public const string PurpleHex = "#8E5CF7";
    /// <summary>Gems.</summary>
    public const string AmberHex = "#FFC23D";
    /// <summary>Keys.</summary>
    public const string GoldHex = "#F5B301";
    /// <summary>Danger and close.</summary>
    public const string RedHex = "#F2545B";
    /// <summary>Text on light panels.</summary>
    public const string NavyHex = "#1E2A44";

    /// <summary>The backdrop behind a popup dims the world to this share.</summary>
    public const float DimAlpha = 0.55f;

    public static readonly Color Green = Color.FromHex(GreenHex);
    public static readonly Color Purple = Color.FromHex(PurpleHex);
    public static readonly Color Amber = Color.FromHex(AmberHex);
    public static readonly Color Gold = Color.FromHex(GoldHex);
    public static readonly Color Red = Color.FromHex(RedHex);
    public static readonly Color Navy = Color.FromHex(NavyHex);
    public static readonly Color Dim = new(0f, 0f, 0f, DimAlpha);
}
