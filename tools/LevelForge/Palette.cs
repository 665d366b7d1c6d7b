using Engine;

namespace LevelForge;

/// <summary>The colour sets of the roads: pastel floors, saturated obstacles; set 0 is the darker gem-rush night.</summary>
static class Palette
{
    public static Color Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, 1f);

    /// <summary>ui, floor, walls, obstacles A, obstacles B, sky.</summary>
    public static readonly (string Name, int Ui, int Floor, int Walls, int A, int B, int Sky)[] Themes =
    [
        ("Night", 0x8FD8FF, 0x2E2B4F, 0x4B3F86, 0xFF4FA3, 0x3FD9FF, 0x15132E),
        ("Mint", 0x2F8CE6, 0xDDF3E6, 0x8CCDB3, 0xF2454B, 0x2F6FF2, 0xA0DCF5),
        ("Peach", 0xF06A45, 0xFBE6D6, 0xF2B39A, 0x8C40D9, 0x16B08C, 0xFFD9B8),
        ("Lavender", 0x7A55E6, 0xEBE6FC, 0xB8ADEB, 0xFF8A0D, 0x1AA64D, 0xC8C2FA),
        ("Lemon", 0xD99A0D, 0xFCF7D9, 0xF2D980, 0xE62673, 0x2666E6, 0xFAF2B3),
        ("Sky", 0x2680D9, 0xE0EDFC, 0x9EC7F2, 0xFFBF00, 0xE63333, 0xB3E0FF),
        ("Rose", 0xE64D80, 0xFCE6ED, 0xF2ADC7, 0x268CE6, 0x73CC1A, 0xFFCCDB),
        ("Sage", 0x409950, 0xEBF5E6, 0xB3D9A8, 0xF25933, 0x9933CC, 0xC7E6C7),
    ];

    public static readonly Color Dark = Rgb(0x2B2D3A);
    public static readonly Color Glass = Rgb(0xBFE6FF);
    public static readonly Color White = Rgb(0xFFFFFF);
    public static readonly Color Trunk = Rgb(0x8A5A3B);
    public static readonly Color Metal = Rgb(0xB8C0CC);
    public static readonly Color Hazard = Rgb(0xF2545B);
    public static readonly Color Glow = Rgb(0x7CF7FF);
    public static readonly Color Gold = Rgb(0xF5B301);
}
