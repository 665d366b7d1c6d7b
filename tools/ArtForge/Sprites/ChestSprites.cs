/*
 * Draws one 128×128 icon from overlapping shapes and registers it with the forge. OpenChest takes
 * its wood tones from an IconStyle and paints from back to front, so each later part hides what
 * lies behind it.
 */
using ArtForge.Drawing;
using static ArtForge.Drawing.Sdf;

namespace ArtForge.Sprites;

/// <summary>The open chest that a closed chest (Icons/Chest) turns into: lid thrown back, gold light inside.</summary>
internal static class ChestSprites
{
    private const int Size = 128;
    private const float Outline = 6f;

    public static void DrawAll(Forge forge)
    {
        var canvas = new Canvas(Size, Size);
        OpenChest(canvas, IconStyle.Coloured(Palette.Wood));
        forge.Sprite("Icons/ChestOpen", canvas, "an opened chest (chest board, daily gift); coloured");
    }

    private static void OpenChest(Canvas c, IconStyle s)
    {
        // the lid stands tilted back above the box
        Shape lid = RoundRect(20, 14, 108, 44, 18, 4).Rotate(64, 44, -8);
        Shape box = RoundRect(16, 62, 112, 114, 10);
        Shape inside = RoundRect(22, 48, 106, 70, 6);
        // Growing the union rather than each part gives one continuous outline; it must come
        // first, as the parts are painted over its middle.
        c.Fill(Union(lid, box, inside).Grow(Outline), s.Dark);
        c.Fill(lid, s.Shade);
        // The band turns about the same point and angle as the lid, so its edge stays parallel to
        // the lid's top.
        c.Fill(Intersect(lid, RoundRect(0, 0, 128, 22, 0).Rotate(64, 44, -8)), s.Face);
        c.Fill(inside, Rgba.Hex("#5A2E12"));
        c.Fill(Ellipse(64, 60, 34, 9), Palette.Amber);
        c.Fill(Ellipse(64, 58, 20, 5), Rgba.Hex("#FFF1B8"));
        // Painted after the glow, so the box front, starting at y = 62, covers the lower part of
        // the light, which reaches y = 69.
        c.Fill(box, s.Face);
        c.Fill(Intersect(box, Union(RoundRect(32, 0, 44, 128, 0), RoundRect(84, 0, 96, 128, 0))), s.Shade);
        c.Fill(Intersect(box, RoundRect(0, 100, 128, 128, 0)), s.Shade);
        c.Fill(Intersect(box, TopRimOf(box, 5)), s.Light);
        Shape plate = RoundRect(54, 66, 74, 86, 5);
        c.Fill(plate.Grow(3.5f), s.Dark);
        c.Fill(plate, s.Light);
        // sparkles rising out of it
        c.Fill(Star(40, 34, 8, 2.5f, 4), Rgba.White);
        c.Fill(Star(90, 26, 10, 3f, 4), Rgba.White);
        c.Fill(Star(66, 20, 6, 2f, 4), Rgba.White.WithAlpha(0.9f));
    }

    /// <summary>
    /// Cutting away a copy moved down by depth leaves a strip along the top edge that follows
    /// rounded corners.
    /// </summary>
    private static Shape TopRimOf(Shape s, float depth) => Subtract(s, s.Move(0, depth));
}
