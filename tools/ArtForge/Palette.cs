using ArtForge.Drawing;
using BrandPalette = Engine.BrandPalette;

namespace ArtForge;

/// <summary>The sprites' colours: the brand ones from the engine's palette, the rest the art's own.</summary>
internal static class Palette
{
    public static readonly Rgba Green = Rgba.Hex(BrandPalette.GreenHex);
    public static readonly Rgba Purple = Rgba.Hex(BrandPalette.PurpleHex);
    public static readonly Rgba Amber = Rgba.Hex(BrandPalette.AmberHex);
    public static readonly Rgba Gold = Rgba.Hex(BrandPalette.GoldHex);
    public static readonly Rgba Red = Rgba.Hex(BrandPalette.RedHex);
    public static readonly Rgba Navy = Rgba.Hex(BrandPalette.NavyHex);
    public static readonly Rgba Blue = Rgba.Hex("#4A8DF0");
    public static readonly Rgba Star = Rgba.Hex("#FFD23F");
    public static readonly Rgba Wood = Rgba.Hex("#D9823B");
    public static readonly Rgba Steel = Rgba.Hex("#8D9BB3");
    public static readonly Rgba Pink = Rgba.Hex("#FF6B9D");
    public static readonly Rgba Bone = Rgba.Hex("#EEF1F6");
    public static readonly Rgba Orange = Rgba.Hex("#FF8A2B");
    public static readonly Rgba Skin = Rgba.Hex("#FFD3AC");
    public static readonly Rgba Ink = Rgba.Hex("#27304A");
    public static readonly Rgba PanelLip = Rgba.Hex("#D3DAE6");

    /// <summary>The darker outline of a glyph in this colour: same hue, deeper, a little towards navy.</summary>
    public static Rgba Outline(Rgba face) => face.Scale(0.58f).Mix(Navy, 0.22f);
}
