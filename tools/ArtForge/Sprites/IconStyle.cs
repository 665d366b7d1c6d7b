using ArtForge.Drawing;

namespace ArtForge.Sprites;

/// <summary>The four tones an icon is painted with: its face, a shade, a highlight and the outline.</summary>
internal sealed record IconStyle(Rgba Face, Rgba Shade, Rgba Light, Rgba Dark)
{
    public static IconStyle Coloured(Rgba face) =>
        new(face, face.Scale(0.86f), face.Lighten(0.4f), Palette.Outline(face));

    /// <summary>Coloured with an outline picked by hand (pale faces need a darker one than the rule gives).</summary>
    public static IconStyle Coloured(Rgba face, Rgba outline) =>
        new(face, face.Scale(0.88f), face.Lighten(0.5f), outline);

    /// <summary>For tinting: white face, grey shades, so the tint colours both.</summary>
    public static readonly IconStyle White = new(Rgba.White, Rgba.Grey(0.85f), Rgba.White, Rgba.Grey(0.55f));
}
