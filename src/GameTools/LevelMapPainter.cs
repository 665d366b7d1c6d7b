/*
 * Lays the map's pieces out in columns, sizes the image to fit them and writes it as a PNG. Save
 * does the layout and draws title, legend, borders and labels; DrawPiece paints one piece from its
 * own frame. World units become pixels through one scale, and z is flipped because canvas y grows
 * downwards. One fill and one stroke paint are shared by the drawing methods, so each step sets
 * the colour and width it needs before drawing.
 */
using System.Numerics;
using SkiaSharp;

namespace PotholeRush.Tools;

/// <summary>
/// Draws a <see cref="LevelMap"/> as a PNG: the road pieces from above in columns read bottom to top, left to right
/// (as the hero runs), each with its template's name at its start border; obstacles, grenades, gems, key spots,
/// dead zones and effectors in their own colours, and the hero's line through the chain points. A legend on top.
/// </summary>
public static class LevelMapPainter
{
    const float Scale = 14f;           // pixels per world unit
    /// <summary>
    /// At 14 pixels a unit, a full column is 2660 pixels tall.
    /// </summary>
    const float ColumnLength = 190f;  // world units of road per column
    /// <summary>
    /// Pixels kept free to the right of each column's road for the template names.
    /// </summary>
    const float LabelWidth = 190f;
    const float Margin = 24f;
    /// <summary>
    /// Pixels above the road area for title and legend: their baselines fall at 48, 80 and 108, all
    /// within 118.
    /// </summary>
    const float Header = 118f;

    static readonly SKColor Paper = new(0xF6, 0xF3, 0xEC);
    static readonly SKColor Ink = new(0x1E, 0x2A, 0x44);
    /// <summary>
    /// Needs an entry for each kind. The dead zone colour is partly transparent, so the floor
    /// beneath it shows through.
    /// </summary>
    static readonly Dictionary<LevelMap.Kind, SKColor> Colours = new()
    {
        [LevelMap.Kind.Floor] = new SKColor(0xD9, 0xDE, 0xE6),
        [LevelMap.Kind.Wall] = new SKColor(0x8A, 0x94, 0xA6),
        [LevelMap.Kind.Obstacle] = new SKColor(0xF0, 0x8A, 0x24),
        [LevelMap.Kind.Grenade] = new SKColor(0xC6, 0x28, 0x28),
        [LevelMap.Kind.Gem] = new SKColor(0x12, 0xB5, 0xCB),
        [LevelMap.Kind.Key] = new SKColor(0xF2, 0xC1, 0x0F),
        [LevelMap.Kind.DeadZone] = new SKColor(0xE5, 0x39, 0x35, 0xB0),
        [LevelMap.Kind.Effector] = new SKColor(0x8E, 0x44, 0xAD),
    };

    public static void Save(LevelMap map, string path)
    {
        ArgumentNullException.ThrowIfNull(map);
        var columns = Columns(map);
        // one frame across for every piece, so the road's centre line stays straight from piece to piece
        float minX = map.Pieces.Count == 0 ? -6 : map.Pieces.Min(p => p.MinX);
        // An empty map gets a frame 12 units wide, from -6 to 6, because Min and Max throw on an
        // empty list.
        float roadWidth = map.Pieces.Count == 0 ? 12 : map.Pieces.Max(p => p.MaxX) - minX;
        float columnWidth = roadWidth * Scale + LabelWidth;
        // Measured from the real columns, since a single piece longer than ColumnLength makes its
        // column taller than that.
        float tallest = columns.Count == 0 ? 10 : columns.Max(c => c.Sum(p => p.MaxZ - p.MinZ));
        // For example, a road 10 units wide needs 10 * 14 + 190 = 330 pixels a column, so three
        // columns and two margins take 1038.
        int width = (int)(Margin * 2 + Math.Max(1, columns.Count) * columnWidth);
        // The title is allowed 14.5 pixels a character, so a title of 100 characters asks for at
        // least 1498 pixels.
        using (var measure = new SKFont(SKTypeface.Default, 26)) width = Math.Max(width, (int)(Margin * 2 + map.Title.Length * 14.5f));
        // A tallest column of 190 units gives 118 + 48 + 2660 = 2826 pixels.
        int height = (int)(Header + Margin * 2 + tallest * Scale);

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(Paper);
        using var bold = Typeface("Quicksand-Bold.ttf");
        using var medium = Typeface("Quicksand-Medium.ttf");
        using var title = new SKFont(bold, 26);
        using var label = new SKFont(bold, 13);
        using var small = new SKFont(medium, 12);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };

        fill.Color = Ink;
        canvas.DrawText(map.Title, Margin, Margin + 24, title, fill);
        Legend(canvas, small, fill, Margin, Margin + 56);

        float bottom = height - Margin;
        for (var c = 0; c < columns.Count; c++)
        {
            float left = Margin + c * columnWidth;
            // The start border of the next piece; it begins at the foot of the column and climbs
            // by each piece's length.
            float z0 = bottom;
            foreach (var piece in columns[c])
            {
                float length = (piece.MaxZ - piece.MinZ) * Scale;
                // Shifting by the piece's own MinX puts x = 0 of all pieces on one vertical. With
                // minX -6 and a piece starting at -5, the piece begins 14 pixels in and its centre
                // line lies 84 pixels from the column's left.
                DrawPiece(canvas, piece, left + (piece.MinX - minX) * Scale, z0, fill, stroke);
                // the border this piece starts at, with its template
                stroke.Color = Ink;
                stroke.StrokeWidth = 1.5f;
                using (var dash = SKPathEffect.CreateDash([6, 4], 0))
                {
                    stroke.PathEffect = dash;
                    canvas.DrawLine(left - 4, z0, left + roadWidth * Scale + 8, z0, stroke);
                    // The stroke paint is shared, so the dash must be taken off before the effect
                    // is disposed and before the next piece draws its solid lines.
                    stroke.PathEffect = null;
                }
                fill.Color = Ink;
                canvas.DrawText(piece.Name, left + roadWidth * Scale + 12, z0 - 4, label, fill);
                z0 -= length;
            }
        }

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Replaces an existing file of that name.
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>
    /// Paints in layers, later ones on top: floors, walls, dead zones, the hero's line, then the
    /// remaining things. Left and bottom are the pixel position of the piece's MinX and MinZ.
    /// </summary>
    static void DrawPiece(SKCanvas canvas, LevelMap.Piece piece, float left, float bottom, SKPaint fill, SKPaint stroke)
    {
        // piece frame to pixels: x across from the piece's left edge, z up from its start
        SKPoint At(Vector2 p) => new(left + (p.X - piece.MinX) * Scale, bottom - (p.Y - piece.MinZ) * Scale);
        // Flipping z swaps which corner is higher on the canvas, so the edges are sorted again to
        // keep Top above Bottom.
        SKRect Rect(LevelMap.Thing t)
        {
            var a = At(t.Centre - t.HalfSize);
            var b = At(t.Centre + t.HalfSize);
            return new SKRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
        // The clip holds for floors and walls only. Without the matching Restore it would also cut
        // things that reach over a border, and all later pieces.
        canvas.Save();
        canvas.ClipRect(new SKRect(left - 2, bottom - (piece.MaxZ - piece.MinZ) * Scale, left + (piece.MaxX - piece.MinX) * Scale + 2, bottom));
        // One pass per kind puts walls over floors whatever their order in the list.
        foreach (var kind in new[] { LevelMap.Kind.Floor, LevelMap.Kind.Wall })
            foreach (var t in piece.Things.Where(t => t.Kind == kind))
            {
                fill.Color = Colours[kind];
                canvas.DrawRect(Rect(t), fill);
            }
        canvas.Restore();
        foreach (var t in piece.Things.Where(t => t.Kind == LevelMap.Kind.DeadZone))
        {
            fill.Color = Colours[t.Kind];
            var r = Rect(t);
            canvas.DrawRect(r, fill);
            stroke.Color = new SKColor(0x9B, 0x1C, 0x1C);
            stroke.StrokeWidth = 2;
            canvas.DrawRect(r, stroke);
            canvas.DrawLine(r.Left, r.Top, r.Right, r.Bottom, stroke);
            canvas.DrawLine(r.Left, r.Bottom, r.Right, r.Top, stroke);
        }
        // the hero's line
        if (piece.Path.Count > 0)
        {
            // The same green is written out again in Legend; change both together.
            stroke.Color = new SKColor(0x2E, 0x7D, 0x32);
            stroke.StrokeWidth = 3;
            using var path = new SKPath();
            path.MoveTo(At(piece.Path[0]));
            // With a single chain point the path has no line, and only the dot below shows.
            foreach (var p in piece.Path.Skip(1)) path.LineTo(At(p));
            canvas.DrawPath(path, stroke);
            fill.Color = stroke.Color;
            foreach (var p in piece.Path) canvas.DrawCircle(At(p), 3.5f, fill);
        }
        foreach (var t in piece.Things)
        {
            var r = Rect(t);
            fill.Color = Colours[t.Kind];
            // Floors, walls and dead zones have no case here because they are already painted
            // below the line.
            switch (t.Kind)
            {
                case LevelMap.Kind.Obstacle:
                case LevelMap.Kind.Grenade:
                    canvas.DrawRoundRect(r, 2, 2, fill);
                    stroke.Color = new SKColor(0, 0, 0, 70);
                    stroke.StrokeWidth = 1;
                    canvas.DrawRoundRect(r, 2, 2, stroke);
                    break;
                case LevelMap.Kind.Gem:
                    // Gems and key spots are markers of fixed size at the footprint's centre, so
                    // small ones stay readable.
                    Diamond(canvas, new SKPoint(r.MidX, r.MidY), 6f, fill);
                    break;
                case LevelMap.Kind.Key:
                    canvas.DrawCircle(r.MidX, r.MidY, 8f, fill);
                    stroke.Color = Ink;
                    stroke.StrokeWidth = 2;
                    canvas.DrawCircle(r.MidX, r.MidY, 8f, stroke);
                    break;
                case LevelMap.Kind.Effector:
                    stroke.Color = fill.Color;
                    stroke.StrokeWidth = 3;
                    // The ring's radius is half the footprint's shorter side, but at least 6
                    // pixels: 2 by 3 units is 28 by 42 pixels, so the radius is 14.
                    canvas.DrawCircle(r.MidX, r.MidY, MathF.Max(6f, MathF.Min(r.Width, r.Height) / 2), stroke);
                    break;
            }
        }
    }

    /// <summary>
    /// The size s runs from the centre to a corner, so the shape is 2 * s wide and high.
    /// </summary>
    static void Diamond(SKCanvas canvas, SKPoint c, float s, SKPaint paint)
    {
        using var path = new SKPath();
        path.MoveTo(c.X, c.Y - s);
        path.LineTo(c.X + s, c.Y);
        path.LineTo(c.X, c.Y + s);
        path.LineTo(c.X - s, c.Y);
        path.Close();
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Draws the entries in one row from x, with y as the text baseline, and the reading hint 28
    /// pixels below.
    /// </summary>
    static void Legend(SKCanvas canvas, SKFont font, SKPaint fill, float x, float y)
    {
        // A null kind marks the hero's line, which is no Thing and so has no entry in Colours.
        var items = new (LevelMap.Kind? Kind, string Text)[]
        {
            (LevelMap.Kind.Obstacle, "obstacle"), (LevelMap.Kind.Grenade, "grenade barrel"), (LevelMap.Kind.Gem, "gem"),
            (LevelMap.Kind.Key, "key spot"), (LevelMap.Kind.DeadZone, "dead zone"), (LevelMap.Kind.Effector, "effector"), (null, "hero's line"),
        };
        foreach (var (kind, text) in items)
        {
            fill.Color = kind is { } k ? Colours[k] : new SKColor(0x2E, 0x7D, 0x32);
            canvas.DrawRoundRect(new SKRect(x, y - 12, x + 16, y + 2), 3, 3, fill);
            fill.Color = Ink;
            canvas.DrawText(text, x + 22, y, font, fill);
            // The step is a 16 pixel swatch, a 6 pixel gap, the measured text and 14 pixels before
            // the next entry.
            x += 36 + font.MeasureText(text);
        }
        fill.Color = Ink;
        canvas.DrawText("Road runs bottom to top, column by column; dashed lines are piece borders, named by their template.", Margin, y + 28, font, fill);
    }

    /// <summary>The pieces in columns of about <see cref="ColumnLength"/> units each.</summary>
    static List<List<LevelMap.Piece>> Columns(LevelMap map)
    {
        // Fills columns greedily in road order and never splits a piece. Lengths 100, 80 and 20
        // give one column of 180 and a second starting with the 20, as 200 would pass 190. The
        // check for a non-empty column lets an overlong piece in without leaving an empty column
        // before it.
        var columns = new List<List<LevelMap.Piece>>();
        var current = new List<LevelMap.Piece>();
        float length = 0;
        foreach (var piece in map.Pieces)
        {
            var l = piece.MaxZ - piece.MinZ;
            if (current.Count > 0 && length + l > ColumnLength)
            {
                columns.Add(current);
                current = new List<LevelMap.Piece>();
                length = 0;
            }
            current.Add(piece);
            length += l;
        }
        if (current.Count > 0) columns.Add(current);
        return columns;
    }

    /// <summary>
    /// Falls back to the default typeface when the font file is absent, so a map can still be
    /// drawn.
    /// </summary>
    static SKTypeface Typeface(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Fonts", file);
        return File.Exists(path) ? SKTypeface.FromFile(path) : SKTypeface.Default;
    }
}
