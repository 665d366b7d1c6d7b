using ArtForge.Drawing;

namespace ArtForge.Sprites;

/// <summary>
/// The tones an icon is painted with: its face, a shade, a highlight, the outline, and the mark
/// cut into some glyphs (the "i", the play sign on the camera): white when coloured, left clear when white.
/// </summary>
internal sealed record IconStyle(Rgba Face, Rgba Shade, Rgba Light, Rgba Dark, Rgba Mark)
{
    public static IconStyle Coloured(Rgba face) =>
        new(face, face.Scale(0.86f), face.Lighten(0.4f), Palette.Outline(face), Rgba.White);

    /// <summary>Coloured with an outline picked by hand (pale faces need a darker one than the rule gives).</summary>
    public static IconStyle Coloured(Rgba face, Rgba outline) =>
        new(face, face.Scale(0.88f), face.Lighten(0.5f), outline, Rgba.White);

    /// <summary>
    /// For tinting: white face, grey shade; the outline is translucent black so it darkens whatever
    /// the icon sits on (a purple button gives a deeper purple outline).
    /// </summary>
    public static readonly IconStyle White = new(Rgba.White, Rgba.Grey(0.86f), Rgba.White, Rgba.Black.WithAlpha(0.28f), Rgba.Clear);
}
