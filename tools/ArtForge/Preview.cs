/*
 * Composes one mock screen at half size and saves it as a PNG. Write looks sprites up by path in
 * the forge's entries, so the sprites must be drawn before it is called. Painting runs strictly
 * back to front: road and HUD, a dimming layer, then the popup and the loose controls. Image
 * stretches a whole sprite into a rectangle, while Sliced keeps its border sizes; both take canvas
 * units and apply the scale themselves.
 */
using ArtForge.Drawing;

namespace ArtForge;

/// <summary>
/// A mock popup over a dimmed road, built from the sprites the way the UI uses them (sliced,
/// tinted), to judge them together. Written only on request, never into content/.
/// </summary>
internal static class Preview
{
    /// <summary>
    /// Layout numbers are in units of a 1080×1920 canvas; at 0.5 the output is 540×960 pixels.
    /// </summary>
    private const float K = 0.5f;

    public static void Write(Forge forge, string file)
    {
        // Two entries with the same path throw here, and a path that was not drawn throws at its
        // lookup below.
        Dictionary<string, SpriteEntry> s = forge.Entries.ToDictionary(e => e.Path);
        var c = new Canvas((int)(1080 * K), (int)(1920 * K));
        c.Field(_ => 1f, Rgba.Hex("#BFE6F5"));
        c.Field(p => p.Y > 700 * K ? 1f : 0f, Rgba.Hex("#F4E9D8"));
        Image(c, s["Game/ShadowBlob"], 460, 1280, 160, 80, Rgba.White);
        Image(c, s["Shop/Hole_0"], 440, 1180, 200, 200, Rgba.White);

        // HUD: track, fill, level badges, gem counter.
        Sliced(c, s["UI/ProgressTrack"], 170, 80, 740, 52, Palette.Navy.WithAlpha(0.35f));
        // The fill shares the track's origin and height; 420 of 740 units shows the bar about 57 %
        // full.
        Sliced(c, s["UI/ProgressFill"], 170, 80, 420, 52, Rgba.Hex("#FF8A3D"));
        Image(c, s["UI/Circle"], 110, 56, 100, 100, Rgba.Hex("#FF8A3D"));
        Image(c, s["UI/Circle"], 870, 56, 100, 100, Palette.Navy.WithAlpha(0.5f));
        Sliced(c, s["UI/Pill"], 760, 170, 250, 70, Palette.Navy.WithAlpha(0.45f));
        Image(c, s["Icons/Gem"], 740, 160, 90, 90, Rgba.White);

        // Darkens everything painted so far, so it has to stay after the HUD and before the popup.
        c.Field(_ => 0.55f, Rgba.Black);

        Sliced(c, s["UI/Shadow"], 60, 430, 960, 1060, Rgba.White);
        Sliced(c, s["UI/Panel"], 90, 440, 900, 1010, Rgba.White);
        // The header is the same panel sprite, tinted and only 190 units tall, laid over the top
        // of the white one.
        Sliced(c, s["UI/Panel"], 90, 440, 900, 190, Palette.Purple);
        Image(c, s["UI/ButtonRound"], 880, 400, 130, 139, Palette.Red);
        Image(c, s["Icons/Close_White"], 905, 420, 80, 80, Rgba.White);
        Image(c, s["UI/Glow"], 340, 620, 400, 400, Palette.Amber.WithAlpha(0.8f));
        Image(c, s["Icons/Chest"], 420, 700, 240, 240, Rgba.White);
        Sliced(c, s["UI/RoundedRect"], 360, 980, 360, 90, Rgba.Hex("#EEF2F8"));
        Image(c, s["Icons/Key"], 380, 985, 80, 80, Rgba.White);
        Image(c, s["Icons/Key"], 480, 985, 80, 80, Rgba.White);
        Image(c, s["Icons/Key"], 580, 985, 80, 80, Palette.Navy.WithAlpha(0.25f));

        Sliced(c, s["UI/ButtonPill"], 190, 1110, 700, 150, Palette.Purple);
        Image(c, s["Icons/Video_White"], 250, 1135, 90, 90, Rgba.White);
        Sliced(c, s["UI/ButtonPillPressed"], 190, 1280, 700, 150, Palette.Green);
        Image(c, s["Icons/Play_White"], 500, 1310, 90, 90, Rgba.White);

        Image(c, s["UI/DragHint"], 620, 1500, 160, 176, Rgba.White);
        Image(c, s["UI/ToggleTrack"], 120, 1560, 128, 72, Palette.Green);
        // 176 + 72 equals 120 + 128, so the knob sits flush with the track's right end.
        Image(c, s["UI/ToggleKnob"], 176, 1560, 72, 72, Rgba.White);
        Sliced(c, s["UI/SliderTrack"], 300, 1583, 260, 26, Rgba.White.WithAlpha(0.6f));
        Image(c, s["UI/SliderHandle"], 420, 1556, 80, 80, Rgba.White);
        Image(c, s["Icons/Sound"], 120, 1660, 100, 100, Rgba.White);
        Image(c, s["Icons/Music"], 240, 1660, 100, 100, Rgba.White);
        Image(c, s["Icons/Vibration"], 360, 1660, 100, 100, Rgba.White);
        Image(c, s["Icons/Gear"], 480, 1660, 100, 100, Rgba.White);

        // Creates or overwrites the file but not its folder, which must already exist.
        File.WriteAllBytes(file, Png.PngWriter.Encode(c.Width, c.Height, c.ToRgba8()));
    }

    private static void Image(Canvas c, SpriteEntry e, float x, float y, float w, float h, Rgba tint) =>
        c.DrawRegion(e.Image, 0, 0, e.Image.Width, e.Image.Height, x * K, y * K, w * K, h * K, tint);

    /// <summary>Nine-slice at one canvas unit per pixel, like the UI toolkit.</summary>
    private static void Sliced(Canvas c, SpriteEntry e, float x, float y, float w, float h, Rgba tint)
    {
        // Without a border the outer slices have no size and the centre one covers the whole
        // image, giving a plain stretch.
        SliceBorder b = e.Border ?? new SliceBorder(0, 0, 0, 0);
        float[] sxs = [0, b.Left, e.Image.Width - b.Right, e.Image.Width];
        float[] sys = [0, b.Top, e.Image.Height - b.Bottom, e.Image.Height];
        // Four cuts per axis bound three slices. With borders of 36, x = 90 and w = 900, the cuts
        // are 90, 126, 954 and 990, so only the middle slice stretches. Top comes first vertically
        // because y grows downwards. The rectangle must be at least as large as its two borders,
        // or the middle size turns negative.
        float[] dxs = [x, x + b.Left, x + w - b.Right, x + w];
        float[] dys = [y, y + b.Top, y + h - b.Bottom, y + h];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                c.DrawRegion(e.Image, sxs[i], sys[j], sxs[i + 1] - sxs[i], sys[j + 1] - sys[j],
                    dxs[i] * K, dys[j] * K, (dxs[i + 1] - dxs[i]) * K, (dys[j + 1] - dys[j]) * K, tint);
            }
        }
    }
}
