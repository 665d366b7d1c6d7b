using Engine;

namespace PotholeRush.Demo;

/// <summary>The demo's colour set: a pastel road under a sky-blue sky, saturated obstacles.</summary>
public static class DemoPalette
{
    public static readonly Color Sky = Color.FromHex("#A9DDF7");
    public static readonly Color Ambient = Color.FromHex("#7483AD");
    public static readonly Color Sun = Color.FromHex("#FFF1DA");
    public static readonly Color Road = Color.FromHex("#EADCF6");
    public static readonly Color Stripe = Color.FromHex("#FFFFFF");
    public static readonly Color Curb = Color.FromHex("#C4ADEF");
    public static readonly Color Grass = Color.FromHex("#BDEBCB");
    public static readonly Color Rim = BrandPalette.Green;
    public static readonly Color Hero = Color.FromHex("#3D7DF2");
    public static readonly Color Skin = Color.FromHex("#FFD2B0");

    /// <summary>Obstacle colours, strong enough to stand out from the road.</summary>
    public static readonly Color[] Obstacles =
    [
        BrandPalette.Red, Color.FromHex("#3D7DF2"), Color.FromHex("#FF8A3D"),
        BrandPalette.Purple, Color.FromHex("#1FC6A6"), BrandPalette.Amber,
    ];
}
