/*
 * Draws a table of interface glyphs, twice each: once in colour and once in white for tinting.
 * DrawAll picks an IconStyle, runs the entry's drawer on a fresh canvas and passes the result to
 * the Forge. A drawer builds a silhouette, gives it to Body for outline and face, then paints
 * shades, highlights and details on top, so Body has to come before those. Drawers take their
 * tones from the style, which is what lets the same code serve both versions.
 */
using ArtForge.Drawing;
using static ArtForge.Drawing.Sdf;

namespace ArtForge.Sprites;

/// <summary>Flat single-colour glyphs with a darker outline, 128×128, each also in white for tinting.</summary>
internal static class IconSprites
{
    private const int Size = 128;
    /// <summary>
    /// Besides the outline's width, this is the margin by which holes are cut too large. Body grows
    /// the shape back into them, so a hole of radius 13 + 6 ends up 13 wide from its centre, with a
    /// dark edge around it.
    /// </summary>
    private const float Outline = 6f;

    /// <summary>
    /// Name becomes the sprite path, with _White added for the second version, so two entries with
    /// the same Name would claim the same path. A null OutlineColour lets the style derive the
    /// outline from Colour.
    /// </summary>
    private static readonly (string Name, Rgba Colour, Rgba? OutlineColour, string Use, Action<Canvas, IconStyle> Draw)[] Icons =
    [
        ("Gem", Palette.Amber, null, "gem currency", Gem),
        ("Key", Palette.Gold, null, "key currency", Key),
        ("Chest", Palette.Wood, null, "chest room, chest rewards", Chest),
        ("Star", Palette.Star, null, "stars, rating", StarIcon),
        ("Gear", Palette.Steel, null, "settings button", Gear),
        ("Bag", Palette.Blue, null, "shop button", Bag),
        ("Lock", Palette.Steel, null, "locked item", Lock),
        ("Play", Palette.Green, null, "play / continue", Play),
        ("Video", Palette.Purple, null, "watch-an-ad buttons", Video),
        ("Music", Palette.Blue, null, "music setting", Music),
        ("Sound", Palette.Blue, null, "sound setting", Sound),
        ("Vibration", Palette.Blue, null, "vibration setting", Vibration),
        ("Home", Palette.Blue, null, "back to the menu", Home),
        ("Close", Palette.Red, null, "close a popup", Close),
        ("Back", Palette.Blue, null, "back", Back),
        ("Retry", Palette.Green, null, "restart a level", Retry),
        ("Trophy", Palette.Gold, null, "win, best score", Trophy),
        ("Gift", Palette.Pink, null, "rewards, offers", Gift),
        ("Coin", Palette.Gold, null, "coin rewards", Coin),
        ("Pause", Palette.Blue, null, "pause button", Pause),
        ("Heart", Palette.Red, null, "revive, like", Heart),
        ("Skull", Palette.Bone, Rgba.Hex("#3A4664"), "level lost", Skull),
        ("Check", Palette.Green, null, "done, owned, selected", Check),
        ("Info", Palette.Blue, null, "information", Info),
        ("Plus", Palette.Green, null, "add, get more", Plus),
        ("Calendar", Palette.Orange, null, "daily reward", Calendar),
        ("Clock", Palette.Blue, null, "timers, come back later", Clock),
        ("Globe", Rgba.Hex("#2DB6C7"), null, "worlds", Globe),
    ];

    public static void DrawAll(Forge forge)
    {
        foreach (var icon in Icons)
        {
            IconStyle style = icon.OutlineColour is { } o ? IconStyle.Coloured(icon.Colour, o) : IconStyle.Coloured(icon.Colour);
            var coloured = new Canvas(Size, Size);
            icon.Draw(coloured, style);
            forge.Sprite($"Icons/{icon.Name}", coloured, $"{icon.Use}; coloured");

            var white = new Canvas(Size, Size);
            // In this style Face and Light are the same white, so a highlight laid on the face
            // disappears and only Shade and Dark details stay visible. A glyph that relies on
            // Light alone for a feature would lose it here.
            icon.Draw(white, IconStyle.White);
            forge.Sprite($"Icons/{icon.Name}_White", white, $"{icon.Use}; white, for tinting");
        }
    }

    /// <summary>Outline first, then the face: every glyph's silhouette gets the same outline weight.</summary>
    private static void Body(Canvas c, IconStyle s, Shape body)
    {
        // Pass the complete silhouette as one union. Outlining the pieces in separate calls would
        // draw dark lines across the joins, and the translucent outline of the white style would
        // add up where they overlap.
        c.Fill(body.Grow(Outline), s.Dark);
        c.Fill(body, s.Face);
    }

    /// <summary>The top rim of a shape, a few pixels deep: a highlight that follows its outline.</summary>
    private static Shape TopRim(Shape s, float depth) => Subtract(s, s.Move(0, depth));

    private static void Gem(Canvas c, IconStyle s)
    {
        Shape gem = Polygon(24, 50, 42, 26, 86, 26, 104, 50, 64, 106);
        Body(c, s, gem);
        c.Fill(Intersect(gem, Polygon(24, 50, 42, 26, 86, 26, 104, 50)), s.Light);
        c.Fill(Polygon(48, 26, 80, 26, 86, 50, 42, 50), s.Face);
        c.Fill(Intersect(gem, Polygon(86, 50, 104, 50, 64, 106)), s.Shade);
        // This sliver widens the shaded facet to the left, from x 86 to 76 along the girdle,
        // narrowing to the gem's point.
        c.Fill(Polygon(64, 106, 86, 50, 76, 50), s.Shade);
        c.Fill(Star(46, 38, 9, 2.5f, 4), Rgba.White.WithAlpha(0.9f));
    }

    private static void Key(Canvas c, IconStyle s)
    {
        // The key is laid out level and turned by 45° about the canvas centre at the end. Its
        // highlight and shade must use the same three constants, or they slide off the metal.
        const float cx = 64, cy = 64, turn = 45;
        Shape head = Subtract(Circle(30, 64, 23), Circle(30, 64, 7 + Outline));
        Shape shaft = RoundRect(46, 57, 114, 71, 4);
        Shape teeth = Union(RoundRect(86, 64, 97, 86, 3), RoundRect(102, 64, 113, 81, 3));
        Shape key = Union(head, shaft, teeth).Rotate(cx, cy, turn);
        Body(c, s, key);
        c.Fill(Arc(30, 64, 16, 2.6f, 185, 265).Rotate(cx, cy, turn), s.Light);
        // The strip is clipped to the shaft while both are still level, and only then turned.
        c.Fill(Intersect(shaft, RoundRect(46, 66, 114, 71, 0)).Rotate(cx, cy, turn), s.Shade);
    }

    private static void Chest(Canvas c, IconStyle s)
    {
        Shape lid = RoundRect(16, 24, 112, 62, 24, 6);
        Shape box = RoundRect(16, 58, 112, 110, 10);
        Shape chest = Union(lid, box);
        Body(c, s, chest);
        c.Fill(Intersect(lid, TopRim(lid, 6)), s.Light);
        // The straps run the full height of the canvas and take their ends from the clip to the
        // chest, so they follow the curved lid.
        Shape straps = Union(RoundRect(32, 0, 44, 128, 0), RoundRect(84, 0, 96, 128, 0));
        c.Fill(Intersect(chest, straps), s.Shade);
        c.Fill(Intersect(box, RoundRect(0, 96, 128, 128, 0)), s.Shade);
        c.Fill(Intersect(chest, Capsule(10, 60, 118, 60, 2.5f)), s.Dark);
        Shape plate = RoundRect(53, 48, 75, 74, 6);
        // The lock plate lies inside the chest, so it gets a thinner outline of its own, painted
        // over the seam and straps.
        c.Fill(plate.Grow(3.5f), s.Dark);
        c.Fill(plate, s.Light);
        c.Fill(Union(Circle(64, 58, 4f), Capsule(64, 58, 64, 66, 2.2f)), s.Dark);
    }

    private static void StarIcon(Canvas c, IconStyle s)
    {
        Shape star = Star(64, 68, 50, 24, 5).Grow(5);
        Body(c, s, star);
        // The half-plane keeps the side its normal points away from, so (-1, 0) at x 64 selects
        // the right half. Other glyphs use the same form for their shaded side.
        c.Fill(Intersect(star, HalfPlane(64, 0, -1, 0)), s.Shade);
        c.Fill(Star(64, 68, 26, 12.5f, 5).Grow(2), s.Light);
        // The small star goes from light to face while the large one goes from face to shade, so
        // each half of the small star is one tone brighter than what surrounds it.
        c.Fill(Intersect(Star(64, 68, 26, 12.5f, 5).Grow(2), HalfPlane(64, 0, -1, 0)), s.Face);
    }

    private static void Gear(Canvas c, IconStyle s)
    {
        var parts = new List<Shape> { Circle(64, 64, 41) };
        for (int i = 0; i < 8; i++)
        {
            // One tooth at the top is copied around the centre: eight turns of 45° make the full
            // circle.
            parts.Add(RoundRect(55, 10, 73, 34, 5).Rotate(64, 64, i * 45));
        }
        Shape gear = Subtract(Union([.. parts]), Circle(64, 64, 13 + Outline));
        Body(c, s, gear);
        c.Fill(Circle(64, 64, 27).Stroke(3.5f), s.Shade);
    }

    private static void Bag(Canvas c, IconStyle s)
    {
        Shape body = Polygon(30, 50, 98, 50, 104, 104, 24, 104).Grow(5);
        // The handle is the upper half of a circle, from 180° to 360°. Its ends fall at 64 ± 20,
        // the x of the two dark dots painted below.
        Shape handle = Arc(64, 58, 20, 5, 180, 360);
        Body(c, s, Union(body, handle));
        c.Fill(Intersect(body, RoundRect(0, 40, 128, 66, 0)), s.Shade);
        c.Fill(Circle(44, 58, 4), s.Dark);
        c.Fill(Circle(84, 58, 4), s.Dark);
        c.Fill(Intersect(body, Capsule(36, 80, 36, 96, 3.5f)), s.Light);
    }

    private static void Lock(Canvas c, IconStyle s)
    {
        // The straight legs continue from the ends of the arc at 64 ± 23, so 41 and 87, and go
        // down to y 62, inside the body that starts at 58.
        Shape shackle = Union(Arc(64, 48, 23, 7.5f, 180, 360), Capsule(41, 48, 41, 62, 7.5f), Capsule(87, 48, 87, 62, 7.5f));
        Shape body = RoundRect(22, 58, 106, 114, 14);
        Body(c, s, Union(shackle, body));
        c.Fill(Intersect(body, TopRim(body, 7)), s.Light);
        c.Fill(Intersect(body, RoundRect(0, 100, 128, 128, 0)), s.Shade);
        c.Fill(Union(Circle(64, 80, 8), Polygon(60, 82, 68, 82, 71, 99, 57, 99).Grow(1)), s.Dark);
    }

    private static void Play(Canvas c, IconStyle s)
    {
        // Growing by 11 rounds the corners and also enlarges the triangle, from x 46–96 to roughly
        // 35–107.
        Shape play = Polygon(46, 34, 46, 94, 96, 64).Grow(11);
        Body(c, s, play);
        c.Fill(Intersect(play, TopRim(play, 6)).Grow(-0.5f), s.Light);
    }

    private static void Video(Canvas c, IconStyle s)
    {
        Shape body = RoundRect(12, 36, 86, 94, 15);
        Shape lens = Polygon(82, 65, 110, 45, 110, 85).Grow(5);
        Shape cut = Polygon(40, 52, 40, 78, 61, 65).Grow(2.5f);
        // The play sign is removed with the outline's margin added, and Body's outline then closes
        // the gap back to the sign's own size. The Mark fill fits that opening exactly; in the
        // white style Mark is clear and the opening stays see-through.
        Body(c, s, Subtract(Union(body, lens), cut.Grow(Outline)));
        // The highlight needs the same cut as the body, or it would paint over the dark edge of
        // the play sign.
        c.Fill(Subtract(Intersect(body, TopRim(body, 6)), cut.Grow(Outline)), s.Light);
        c.Fill(cut, s.Mark);
    }

    private static void Music(Canvas c, IconStyle s)
    {
        Shape heads = Union(
            Ellipse(38, 94, 17, 12.5f).Rotate(38, 94, -20),
            Ellipse(90, 82, 17, 12.5f).Rotate(90, 82, -20));
        Shape stems = Union(RoundRect(46, 30, 55, 94, 2), RoundRect(98, 18, 107, 82, 2));
        Shape beam = Polygon(46, 30, 107, 16, 107, 34, 46, 48);
        Body(c, s, Union(heads, stems, beam));
        c.Fill(Intersect(beam, TopRim(beam, 5)), s.Light);
    }

    private static void Sound(Canvas c, IconStyle s)
    {
        Shape speaker = Union(RoundRect(14, 48, 42, 80, 5), Polygon(36, 50, 62, 28, 62, 100, 36, 78).Grow(3));
        // The arcs share a centre, and the gap between them is 40 - 22 - 5 - 5 = 8 pixels. That is
        // less than two outlines of 6, so the space between the waves fills with dark.
        Shape waves = Union(Arc(62, 64, 22, 5, -48, 48), Arc(62, 64, 40, 5, -50, 50));
        Body(c, s, Union(speaker, waves));
        c.Fill(Intersect(speaker, TopRim(speaker, 5)), s.Light);
    }

    private static void Vibration(Canvas c, IconStyle s)
    {
        Shape phone = RoundRect(42, 16, 86, 112, 11);
        // The right zigzag mirrors the left about x 64 (28 becomes 100, 20 becomes 108), so edit
        // both together.
        Shape wiggles = Union(
            Polyline(3.5f, 28, 38, 20, 51, 28, 64, 20, 77, 28, 90),
            Polyline(3.5f, 100, 38, 108, 51, 100, 64, 108, 77, 100, 90));
        Body(c, s, Union(phone, wiggles));
        c.Fill(RoundRect(49, 26, 79, 92, 4), s.Shade);
        c.Fill(Capsule(58, 102, 70, 102, 2.5f), s.Dark);
    }

    private static void Home(Canvas c, IconStyle s)
    {
        Shape roof = Polygon(20, 62, 64, 24, 108, 62).Grow(6);
        Shape chimney = RoundRect(82, 24, 96, 52, 3);
        Shape walls = RoundRect(30, 56, 98, 110, 6);
        // The door runs to y 120, past the walls at 110 and their outline at 116, so the opening
        // cuts through the bottom edge instead of being closed by a dark line. Nothing fills it
        // later.
        Shape door = RoundRect(54, 78, 74, 120, 9, 0);
        Body(c, s, Subtract(Union(roof, chimney, walls), door.Grow(Outline)));
        c.Fill(Intersect(roof, TopRim(roof, 6)), s.Light);
        c.Fill(Subtract(Intersect(walls, RoundRect(0, 62, 128, 70, 0)), door.Grow(Outline)), s.Shade);
    }

    private static void Close(Canvas c, IconStyle s)
    {
        Shape x = Union(Capsule(36, 36, 92, 92, 13), Capsule(92, 36, 36, 92, 13));
        Body(c, s, x);
        c.Fill(Intersect(x, TopRim(x, 5)), s.Light);
    }

    private static void Back(Canvas c, IconStyle s)
    {
        Shape head = Polygon(26, 64, 60, 30, 60, 98).Grow(7);
        Shape shaft = RoundRect(50, 52, 108, 76, 9);
        Shape arrow = Union(head, shaft);
        Body(c, s, arrow);
        c.Fill(Intersect(arrow, TopRim(arrow, 6)), s.Light);
    }

    private static void Retry(Canvas c, IconStyle s)
    {
        const float cx = 64, cy = 66, r = 36, end = 290f;
        Shape ring = Arc(cx, cy, r, 9.5f, 20, end);
        float a = end * MathF.PI / 180f;
        // (px, py) is where the ring ends, t points along the ring in the direction of growing
        // angle and n points outwards. At 290° that is about (76, 32) with t about (0.94, 0.34),
        // so the arrowhead's tip lands near (97, 40). Changing end moves the head along with the
        // ring.
        float px = cx + MathF.Cos(a) * r, py = cy + MathF.Sin(a) * r;
        float tx = -MathF.Sin(a), ty = MathF.Cos(a);
        float nx = MathF.Cos(a), ny = MathF.Sin(a);
        Shape head = Polygon(
            px + tx * 22, py + ty * 22,
            px + nx * 20 - tx * 2, py + ny * 20 - ty * 2,
            px - nx * 20 - tx * 2, py - ny * 20 - ty * 2).Grow(3);
        Shape arrow = Union(ring, head);
        Body(c, s, arrow);
        c.Fill(Intersect(ring, Circle(cx, cy, r + 5).Stroke(2.5f)), s.Light);
    }

    private static void Trophy(Canvas c, IconStyle s)
    {
        // The bowl is the lower half of a circle under a slab of the same width, 64 ± 34, and the
        // two overlap by 2 pixels so no seam appears.
        Shape cup = Union(RoundRect(30, 18, 98, 42, 5), Intersect(Circle(64, 40, 34), HalfPlane(0, 40, 0, -1)));
        Shape handles = Union(Arc(30, 42, 15, 5, 90, 270), Arc(98, 42, 15, 5, -90, 90));
        Shape stem = RoundRect(56, 68, 72, 90, 3);
        Shape foot = Union(RoundRect(42, 86, 86, 98, 4), RoundRect(34, 96, 94, 112, 6));
        Body(c, s, Union(cup, handles, stem, foot));
        c.Fill(Intersect(cup, HalfPlane(64, 0, -1, 0)), s.Shade);
        c.Fill(Intersect(foot, HalfPlane(64, 0, -1, 0)), s.Shade);
        c.Fill(Star(64, 44, 14, 6.5f, 5).Grow(1), s.Light);
        c.Fill(Capsule(40, 26, 42, 46, 3.5f), s.Light);
    }

    private static void Gift(Canvas c, IconStyle s)
    {
        Shape box = RoundRect(24, 60, 104, 112, 7);
        Shape lid = RoundRect(16, 44, 112, 66, 7);
        Shape bow = Union(
            Ellipse(45, 32, 20, 12).Rotate(45, 32, 25),
            Ellipse(83, 32, 20, 12).Rotate(83, 32, -25),
            Circle(64, 42, 9));
        Body(c, s, Union(box, lid, bow));
        c.Fill(Intersect(box, RoundRect(0, 66, 128, 76, 0)), s.Shade);
        c.Fill(Intersect(Union(box, lid), RoundRect(55, 0, 73, 128, 0)), s.Light);
        // The seam between lid and box comes after the ribbon so that it crosses it, and the clip
        // trims its overlong ends.
        c.Fill(Intersect(Union(box, lid), Capsule(0, 65, 128, 65, 2.5f)), s.Dark);
        c.Fill(Ellipse(45, 32, 9, 4.5f).Rotate(45, 32, 25), s.Shade);
        c.Fill(Ellipse(83, 32, 9, 4.5f).Rotate(83, 32, -25), s.Shade);
        // The knot is painted last to cover the inner ends of the loops.
        c.Fill(Circle(64, 42, 9), s.Light);
    }

    private static void Coin(Canvas c, IconStyle s)
    {
        Shape coin = Circle(64, 64, 52);
        Body(c, s, coin);
        c.Fill(Intersect(coin, HalfPlane(64, 0, -1, 0)), s.Shade);
        c.Fill(Circle(64, 64, 40).Stroke(3f), s.Dark.WithAlpha(0.55f));
        c.Fill(Star(64, 66, 22, 10, 5).Grow(1.5f), s.Light);
    }

    private static void Pause(Canvas c, IconStyle s)
    {
        Shape bars = Union(RoundRect(30, 24, 56, 104, 10), RoundRect(72, 24, 98, 104, 10));
        Body(c, s, bars);
        c.Fill(Intersect(bars, TopRim(bars, 6)), s.Light);
    }

    private static Shape HeartShape() =>
        SmoothUnion(10, Union(Circle(44, 50, 26), Circle(84, 50, 26)), Polygon(26, 64, 102, 64, 64, 104).Grow(4));

    private static void Heart(Canvas c, IconStyle s)
    {
        Shape heart = HeartShape();
        Body(c, s, heart);
        c.Fill(Intersect(heart, HalfPlane(64, 0, -1, 0)), s.Shade);
        c.Fill(Ellipse(42, 44, 11, 7).Rotate(42, 44, -35), s.Light);
    }

    private static void Skull(Canvas c, IconStyle s)
    {
        Shape skull = Union(Circle(64, 54, 44), RoundRect(40, 70, 88, 110, 12));
        Body(c, s, skull);
        // Removing the same circle moved 8 left and 6 up leaves a crescent at the lower right. It
        // has to precede the eye sockets, which overlap it.
        c.Fill(Intersect(Circle(64, 54, 44), Subtract(Circle(64, 54, 44), Circle(56, 48, 44))), s.Shade);
        c.Fill(Ellipse(46, 60, 12, 13), s.Dark);
        c.Fill(Ellipse(82, 60, 12, 13), s.Dark);
        c.Fill(Polygon(64, 72, 58, 84, 70, 84).Grow(1.5f), s.Dark);
        c.Fill(Union(Capsule(55, 96, 55, 110, 2.2f), Capsule(64, 96, 64, 110, 2.2f), Capsule(73, 96, 73, 110, 2.2f)), s.Dark);
    }

    private static void Check(Canvas c, IconStyle s)
    {
        Shape tick = Polyline(13, 28, 66, 52, 90, 100, 40);
        Body(c, s, tick);
        c.Fill(Intersect(tick, TopRim(tick, 5)), s.Light);
    }

    private static void Info(Canvas c, IconStyle s)
    {
        Shape glyph = Union(Circle(64, 36, 9), RoundRect(55, 52, 73, 98, 8));
        Shape disc = Circle(64, 64, 52);
        // As with the camera's play sign, the letter is cut with the outline's margin and filled
        // with Mark at its true size.
        Body(c, s, Subtract(disc, glyph.Grow(Outline)));
        c.Fill(Subtract(Intersect(disc, HalfPlane(64, 0, -1, 0)), glyph.Grow(Outline)), s.Shade);
        c.Fill(glyph, s.Mark);
    }

    private static void Plus(Canvas c, IconStyle s)
    {
        Shape plus = Union(Capsule(64, 24, 64, 104, 13), Capsule(24, 64, 104, 64, 13));
        Body(c, s, plus);
        c.Fill(Intersect(plus, TopRim(plus, 5)), s.Light);
    }

    private static void Calendar(Canvas c, IconStyle s)
    {
        Shape page = RoundRect(16, 28, 112, 112, 14);
        Body(c, s, page);
        c.Fill(Intersect(page, RoundRect(0, 0, 128, 54, 0)), s.Shade);
        c.Fill(Intersect(page, Capsule(0, 54, 128, 54, 2.5f)), s.Dark);
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                // Cells are 16 by 14 pixels at steps of 26 and 22, so the three columns cover x 30
                // to 98 and the two rows y 64 to 100, inside the page and below the header line at
                // 54.
                c.Fill(RoundRect(30 + col * 26, 64 + row * 22, 46 + col * 26, 78 + row * 22, 4), s.Light);
            }
        }
        foreach (float x in new[] { 42f, 86f })
        {
            Shape ring = Capsule(x, 16, x, 38, 5);
            // The binder rings lie on the page, so they carry their own outline instead of joining
            // the body's silhouette, which would swallow their lower halves.
            c.Fill(ring.Grow(Outline - 1), s.Dark);
            c.Fill(ring, s.Light);
        }
    }

    private static void Clock(Canvas c, IconStyle s)
    {
        Shape face = Circle(64, 68, 46);
        Shape crown = Union(RoundRect(54, 8, 74, 20, 4), RoundRect(60, 16, 68, 26, 0));
        Shape bells = Union(Capsule(22, 36, 30, 28, 7), Capsule(106, 36, 98, 28, 7));
        Body(c, s, Union(face, crown, bells));
        c.Fill(Circle(64, 68, 34), s.Light);
        // The right half of the dial is a blend of face and highlight. In the white style both are
        // white, so the dial there has no shaded half.
        c.Fill(Intersect(Circle(64, 68, 34), HalfPlane(64, 0, -1, 0)), s.Face.Mix(s.Light, 0.6f));
        c.Fill(Union(Capsule(64, 68, 64, 46, 4.5f), Capsule(64, 68, 80, 78, 4.5f)), s.Dark);
        c.Fill(Circle(64, 68, 6), s.Dark);
    }

    private static void Globe(Canvas c, IconStyle s)
    {
        Shape globe = Circle(64, 64, 52);
        Body(c, s, globe);
        c.Fill(Intersect(globe, HalfPlane(64, 0, -1, 0)), s.Shade);
        Shape lands = Union(
            Ellipse(44, 46, 18, 12).Rotate(44, 46, -20),
            Ellipse(52, 62, 9, 14).Rotate(52, 62, 20),
            Ellipse(86, 80, 14, 18).Rotate(86, 80, 25),
            Ellipse(84, 36, 9, 6));
        c.Fill(Intersect(globe.Grow(-3), lands), s.Light);
        // Scaling the outline's own alpha keeps the grid lines fainter than the outline in both
        // styles: for white, 0.28 · 0.45 is about 0.13. The equator is longer than the globe is
        // wide and is trimmed by the clip.
        c.Fill(Intersect(globe, Union(Ellipse(64, 64, 22, 52).Stroke(1.6f), Capsule(8, 64, 120, 64, 1.6f))), s.Dark.WithAlpha(s.Dark.A * 0.45f));
    }
}
