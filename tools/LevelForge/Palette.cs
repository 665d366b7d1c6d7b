/*
 * Holds the colours for the generated roads as packed hex values and converts them to engine
 * colours. The order of the theme table matters: Configs numbers its files by position, and
 * Materials takes entry 1 for the stored materials.
 */
using Engine;

namespace LevelForge;

/// <summary>The colour sets of the roads: pastel floors, saturated obstacles; set 0 is the darker gem-rush night.</summary>
static class Palette
{
    /// <summary>
    /// Splits 0xRRGGBB into bytes and scales each to 0..1 with full alpha: 0xFF8A0D gives 255, 138
    /// and 13, so about 1, 0.54 and 0.05. Bits above the lowest 24 are masked off.
    /// </summary>
    public static Color Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, 1f);

    /// <summary>ui, floor, walls, obstacles A, obstacles B, sky.</summary>
    public static readonly (string Name, int Ui, int Floor, int Walls, int A, int B, int Sky)[] Themes =
    [
        ("Night", 0x8FD8FF, 0x322E5C, 0x54479A, 0xFF4FA3, 0x3FD9FF, 0x17142F),
        ("Mint", 0x2F8CE6, 0xC2EBD8, 0x6FC9A6, 0xF2454B, 0x2F6FF2, 0xCBEBF7),
        ("Peach", 0xF06A45, 0xFCD9C2, 0xF29C7E, 0x8C40D9, 0x12A88A, 0xFFE6D1),
        ("Lavender", 0x7A55E6, 0xDDD4FA, 0xA594EB, 0xFF8A0D, 0x16A34A, 0xE8E3FC),
        ("Lemon", 0xD99A0D, 0xFAEDB0, 0xEDC85A, 0xE62673, 0x2666E6, 0xFFF6D6),
        ("Sky", 0x2680D9, 0xC9E0FA, 0x7FB2EE, 0xFFB300, 0xE63333, 0xDCEFFF),
        ("Rose", 0xE64D80, 0xFAD0DE, 0xEE93B3, 0x1F86E0, 0x5DBB12, 0xFFE4EC),
        ("Sage", 0x409950, 0xD5EBC8, 0x93C983, 0xF25933, 0x9933CC, 0xE6F3DF),
    ];

    public static readonly Color Dark = Rgb(0x2B2D3A);
    public static readonly Color Glass = Rgb(0xBFE6FF);
    public static readonly Color White = Rgb(0xFFFFFF);
    public static readonly Color Trunk = Rgb(0x8A5A3B);
    public static readonly Color Metal = Rgb(0xB8C0CC);
    /// <summary>
    /// Taken from BrandPalette, so a change there alters the generated hazard material.
    /// </summary>
    public static readonly Color Hazard = BrandPalette.Red;
    public static readonly Color Glow = Rgb(0x7CF7FF);
    public static readonly Color Gold = BrandPalette.Gold;
}
