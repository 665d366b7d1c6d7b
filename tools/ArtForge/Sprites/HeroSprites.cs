/*
 * Paints six shop portraits and one locked placeholder from geometric shapes, layer by layer.
 * DrawAll walks the Heroes table, has Paint run the entry's drawer on a fresh canvas and hands the
 * result to the Forge; the placeholder bypasses the table and fills its canvas directly. Later
 * calls cover earlier ones, so the drawers start with what lies behind the body and finish with
 * the face, headwear or shine. Runner, Ninja, Robot and Fox dress parts of a shared body plan,
 * while Wizard and Chick build their own figures.
 */
using ArtForge.Drawing;
using static ArtForge.Drawing.Sdf;

namespace ArtForge.Sprites;

/// <summary>
/// Shop portraits of the six heroes, 256×256 on transparent: chunky, big head, simple limbs,
/// one strong colour each.
/// </summary>
internal static class HeroSprites
{
    public const int Size = 256;
    private const float Ink = 5f;

    private static readonly Rgba Red = Rgba.Hex("#EE4540");
    private static readonly Rgba Blue = Rgba.Hex("#3D7BEA");
    private static readonly Rgba Green = Rgba.Hex("#48C05A");
    private static readonly Rgba Orange = Rgba.Hex("#FF8A2B");
    private static readonly Rgba Purple = Rgba.Hex("#9357E8");
    private static readonly Rgba Yellow = Rgba.Hex("#FFD23F");
    private static readonly Rgba Cream = Rgba.Hex("#FFF4E2");
    private static readonly Rgba Grey = Rgba.Hex("#B7C2D3");

    /// <summary>
    /// An entry's position is the hero's number and ends up in the sprite name, so reordering the
    /// table changes which portrait sits under Shop/Hero_0 to Shop/Hero_5. The drawers run only
    /// when Paint calls them, which is why they may use shape fields initialised further down.
    /// </summary>
    public static readonly (string Name, Action<Toon> Draw)[] Heroes =
    [
        ("runner (red)", Runner),
        ("ninja (blue)", Ninja),
        ("robot (green)", Robot),
        ("fox (orange)", Fox),
        ("wizard (purple)", Wizard),
        ("chick (yellow)", Chick),
    ];

    /// <summary>
    /// The index must lie between 0 and 5; anything else throws at the array lookup.
    /// </summary>
    public static Canvas Paint(int index)
    {
        var c = new Canvas(Size, Size);
        Heroes[index].Draw(new Toon(c, Ink));
        return c;
    }

    public static void DrawAll(Forge forge)
    {
        for (int i = 0; i < Heroes.Length; i++)
        {
            forge.Sprite($"Shop/Hero_{i}", Paint(i), $"hero portrait: {Heroes[i].Name}");
        }

        var locked = new Canvas(Size, Size);
        // The whole figure is one union filled once. Filling the limbs separately would darken the
        // translucent navy wherever they overlap the torso. The coordinates are its own, with both
        // arms hanging, so changes to the shared body plan don't reach it.
        Shape body = Union(
            Circle(128, 96, 66), RoundRect(94, 150, 162, 214, 22),
            Capsule(112, 206, 110, 230, 14), Capsule(144, 206, 146, 230, 14),
            RoundRect(90, 222, 124, 244, 11), RoundRect(132, 222, 166, 244, 11),
            Capsule(98, 166, 74, 196, 11), Circle(72, 198, 14),
            Capsule(158, 166, 182, 196, 11), Circle(184, 198, 14));
        locked.Fill(body, Palette.Navy.WithAlpha(0.38f));
        // The hook ends at 400°, which is 40° past a full turn: 128 + 24·cos 40° = 146.4 and 84 +
        // 24·sin 40° = 99.4, exactly where the first capsule starts. Moving the arc means
        // recomputing that point.
        Shape question = Union(
            Arc(128, 84, 24, 9, 180, 400),
            Capsule(146.4f, 99.4f, 128, 114, 9),
            Capsule(128, 114, 128, 122, 9),
            Circle(128, 148, 10));
        locked.Fill(question, Rgba.White.WithAlpha(0.92f));
        forge.Sprite("Shop/Locked", locked, "locked hero: navy silhouette at 38 % with a question mark");
    }

    // The shared body plan: legs, torso, arms, head. Each hero dresses it.
    private static readonly Shape Head = Circle(128, 96, 66);
    /// <summary>
    /// The torso starts at y 150 but the head reaches down to 96 + 66 = 162, so the head has to be
    /// painted later to hide the join.
    /// </summary>
    private static readonly Shape Torso = RoundRect(94, 150, 162, 214, 22);
    /// <summary>
    /// The legs start inside the torso (204 against its bottom edge at 214) and end inside the
    /// shoes (228 against their top at 222), so torso and shoes must follow them to cover both
    /// ends.
    /// </summary>
    private static readonly Shape LegL = Capsule(112, 204, 110, 228, 13);
    private static readonly Shape LegR = Capsule(144, 204, 146, 228, 13);
    private static readonly Shape ShoeL = RoundRect(88, 222, 124, 244, 11);
    private static readonly Shape ShoeR = RoundRect(132, 222, 168, 244, 11);
    private static readonly Shape ArmL = Capsule(98, 166, 74, 196, 11);
    private static readonly Shape HandL = Circle(72, 198, 14);
    /// <summary>
    /// This arm goes up from the shoulder, y 166 to 140, while the left one hangs down to 196,
    /// which gives the waving pose.
    /// </summary>
    private static readonly Shape ArmR = Capsule(158, 166, 186, 140, 11);
    private static readonly Shape HandR = Circle(190, 134, 14);

    private static void Legs(Toon t, Rgba leg, Rgba shoe)
    {
        t.Part(LegL, leg);
        t.Part(LegR, leg);
        t.Part(ShoeL, shoe);
        t.Part(ShoeR, shoe);
    }

    /// <summary>
    /// Call it after the torso and before the head: the shoulders then lie on the body, and the
    /// hands cover the ends of the arms.
    /// </summary>
    private static void Arms(Toon t, Rgba arm, Rgba hand)
    {
        t.Part(ArmL, arm);
        t.Part(HandL, hand);
        t.Part(ArmR, arm);
        t.Part(HandR, hand);
    }

    private static void Runner(Toon t)
    {
        Rgba hair = Rgba.Hex("#6B3F2A");
        // The loose ends of the headband come first, so that the head hides where they start.
        t.Part(Union(Capsule(186, 66, 222, 50, 7), Capsule(186, 72, 218, 88, 7)), Red);
        Legs(t, Palette.Skin, Red);
        // Clipping a full-width strip to the shoe leaves its lowest 8 pixels, 236 to 244, as a
        // sole that follows the rounded corners.
        t.Flat(Intersect(ShoeL, RoundRect(0, 236, 256, 256, 0)), Rgba.White);
        t.Flat(Intersect(ShoeR, RoundRect(0, 236, 256, 256, 0)), Rgba.White);
        t.Part(RoundRect(100, 196, 156, 214, 8), Red.Scale(0.8f));
        t.Part(Torso, Red);
        t.Flat(Intersect(Torso, RoundRect(0, 172, 256, 182, 0)), Rgba.White);
        Arms(t, Red, Palette.Skin);
        t.Part(Head, Palette.Skin);
        // The half-plane keeps what lies above y 72, and the two circles bring hair down at the
        // temples. Growing the head by 2 lets the hair stand slightly proud of the skull.
        Shape hairCap = Intersect(Head.Grow(2), Union(HalfPlane(0, 72, 0, 1), Circle(74, 86, 16), Circle(182, 86, 16)));
        t.Part(hairCap, hair);
        // Grown by 3 against the hair's 2, so the band wraps over the hair at both sides instead
        // of ending flush with it.
        Shape band = Intersect(Head.Grow(3), RoundRect(0, 58, 256, 76, 0));
        t.Part(band, Red);
        t.Flat(Intersect(band, RoundRect(0, 64, 256, 68, 0)), Rgba.White.WithAlpha(0.9f));
        t.Eyes(128, 106, 44);
        t.Cheeks(128, 126, 70);
        t.Smile(128, 132);
        t.Shine(96, 48, 14, 7, -25, 0.35f);
    }

    private static void Ninja(Toon t)
    {
        Rgba dark = Rgba.Hex("#24407A");
        t.Part(Union(Capsule(186, 76, 224, 62, 7), Capsule(186, 82, 220, 100, 7)), dark);
        Legs(t, Blue.Scale(0.85f), dark);
        t.Part(Torso, Blue);
        t.Flat(Intersect(Torso, RoundRect(0, 188, 256, 200, 0)), dark);
        t.Flat(Intersect(Torso, Polygon(104, 150, 152, 150, 128, 176)), Blue.Lighten(0.25f));
        Arms(t, Blue, dark);
        t.Part(Head, Blue);
        // The opening in the mask is clipped one pixel inside the head, so skin never reaches the
        // head's edge.
        Shape face = Intersect(Head.Grow(-1), RoundRect(60, 84, 196, 126, 20));
        t.Part(face, Palette.Skin, shade: false);
        t.Part(Intersect(Head.Grow(3), RoundRect(0, 64, 256, 78, 0)), dark);
        t.Part(RoundRect(112, 60, 144, 82, 5), Grey);
        t.Flat(Capsule(120, 71, 136, 71, 2.5f), Palette.Ink.WithAlpha(0.6f));
        t.Eyes(128, 106, 44, 8, 10);
        // The inner ends sit lower than the outer ones (y 94 against 90), which makes the brows
        // frown.
        t.Flat(Union(Capsule(96, 90, 116, 94, 2.6f), Capsule(160, 90, 140, 94, 2.6f)), Palette.Ink);
        t.Shine(98, 46, 14, 7, -25, 0.35f);
    }

    private static void Robot(Toon t)
    {
        Rgba metal = Grey;
        // The antenna reaches y 36, just inside the head that starts at 34, so the head painted
        // later hides its foot.
        t.Part(Capsule(128, 36, 128, 16, 4), metal, shade: false);
        t.Part(Circle(128, 14, 10), Rgba.Hex("#FF5A5F"));
        t.Shine(124, 10, 4, 3, -30, 0.7f);
        Legs(t, metal, Green);
        t.Part(RoundRect(90, 148, 166, 214, 16), Green);
        t.Part(RoundRect(108, 162, 148, 194, 7), Rgba.Hex("#E9EEF6"), shade: false);
        t.Flat(Circle(120, 178, 5), Rgba.Hex("#FF5A5F"));
        t.Flat(Circle(136, 178, 5), Palette.Star);
        Arms(t, metal, Green);
        // The ear blocks overlap the head by 6 pixels on each side (64 to 70 and 186 to 192) and
        // must come before it to look attached.
        t.Part(RoundRect(54, 74, 70, 112, 5), metal);
        t.Part(RoundRect(186, 74, 202, 112, 5), metal);
        Shape head = RoundRect(64, 34, 192, 150, 32);
        t.Part(head, Green);
        t.Part(RoundRect(80, 60, 176, 120, 22), Palette.Navy, shade: false);
        var glow = Rgba.Hex("#7CF3FF");
        t.Flat(RoundRect(98, 76, 116, 100, 7), glow);
        t.Flat(RoundRect(140, 76, 158, 100, 7), glow);
        // Angles grow clockwise on screen because y points down, so 40° to 140° is the bottom of
        // the circle and reads as a smile.
        t.Flat(Arc(128, 96, 14, 2.4f, 40, 140), glow);
        t.Shine(88, 46, 14, 6, -15, 0.35f);
    }

    private static void Fox(Toon t)
    {
        Rgba brown = Rgba.Hex("#5B3A2E");
        // Turning the ellipse by 38° about its own centre puts its upper tip near (220, 138),
        // where the cream circle below is placed to colour it. Change the angle and that circle
        // has to move too.
        Shape tail = Ellipse(190, 176, 24, 48).Rotate(190, 176, 38);
        t.Part(tail, Orange);
        t.Flat(Intersect(tail, Circle(222, 140, 26)), Cream);
        Legs(t, brown, brown);
        t.Part(Torso, Orange);
        t.Flat(Intersect(Torso, Ellipse(128, 190, 24, 30)), Cream);
        Arms(t, Orange, brown);
        // The ears and their brown insides are painted before the head, which covers their lower
        // corners.
        Shape earL = Polygon(74, 74, 86, 22, 120, 50).Grow(5);
        Shape earR = Polygon(182, 74, 170, 22, 136, 50).Grow(5);
        t.Part(earL, Orange);
        t.Part(earR, Orange);
        t.Flat(Polygon(86, 62, 92, 36, 110, 52).Grow(2), brown);
        t.Flat(Polygon(170, 62, 164, 36, 146, 52).Grow(2), brown);
        t.Part(Head, Orange);
        Shape muzzle = Intersect(Head.Grow(-1), Union(Ellipse(104, 130, 32, 24), Ellipse(152, 130, 32, 24)));
        t.Flat(muzzle, Cream);
        t.Eyes(128, 100, 48);
        t.Flat(Ellipse(128, 118, 10, 7), Palette.Ink);
        // The two arcs are centred at x 120 and 136, and their inner ends meet near x 128 (120 +
        // 10·cos 40° = 127.7), forming a cat-like double curve under the nose.
        t.Flat(Arc(128, 120, 10, 2.4f, 40, 140).Move(-8, 4), Palette.Ink);
        t.Flat(Arc(128, 120, 10, 2.4f, 40, 140).Move(8, 4), Palette.Ink);
        t.Shine(98, 50, 14, 7, -25, 0.35f);
    }

    private static void Wizard(Toon t)
    {
        Rgba wood = Rgba.Hex("#9A6236");
        // The glow goes straight to the canvas and must precede the star-coloured ball, or it
        // would wash over it.
        t.Canvas.Soft(Circle(206, 62, 16), 10f, Palette.Star.WithAlpha(0.8f));
        t.Part(Capsule(206, 80, 206, 238, 5.5f), wood);
        t.Part(Circle(206, 62, 15), Palette.Star);
        t.Shine(201, 56, 6, 4, -30, 0.8f);
        t.Part(RoundRect(92, 226, 124, 244, 9), Purple.Scale(0.6f));
        t.Part(RoundRect(132, 226, 164, 244, 9), Purple.Scale(0.6f));
        Shape robe = Polygon(100, 150, 156, 150, 174, 230, 82, 230).Grow(6);
        t.Part(robe, Purple);
        // The stripe and star are joined before clipping to the robe, so the stripe's lower end at
        // y 240 follows the hem.
        t.Flat(Intersect(robe, Union(RoundRect(123, 150, 133, 240, 0), Star(128, 204, 9, 4, 5))), Palette.Star);
        t.Part(Capsule(98, 168, 76, 196, 12), Purple);
        t.Part(Circle(74, 200, 13), Palette.Skin);
        t.Part(Capsule(158, 168, 194, 156, 12), Purple);
        // Painted after the staff at x 206, so the hand appears to grip it.
        t.Part(Circle(204, 152, 13), Palette.Skin);
        // Lower and smaller than the shared head, leaving room for a hat that rises almost to the
        // top of the canvas.
        Shape head = Circle(128, 112, 58);
        t.Part(head, Palette.Skin);
        Shape beard = Union(Ellipse(128, 158, 40, 34), Circle(96, 140, 18), Circle(160, 140, 18), Polygon(108, 170, 148, 170, 128, 206).Grow(6));
        t.Part(beard, Rgba.White);
        t.Eyes(128, 116, 42, 7.5f, 10);
        t.Part(Union(Ellipse(114, 138, 15, 7).Rotate(114, 138, -12), Ellipse(142, 138, 15, 7).Rotate(142, 138, 12)), Rgba.White, shade: false);
        t.Flat(Ellipse(128, 128, 8, 7), Rgba.Hex("#F2A98A"));
        Shape hat = Polygon(70, 84, 186, 84, 158, 40, 150, 8).Grow(4);
        t.Part(hat, Purple.Scale(0.9f));
        // The brim follows the cone to hide its straight lower edge.
        t.Part(Ellipse(128, 88, 76, 14), Purple);
        t.Flat(Star(130, 58, 13, 5.5f, 5), Palette.Star);
        t.Flat(Star(156, 32, 6, 2.6f, 5), Palette.Star);
    }

    private static void Chick(Toon t)
    {
        Rgba beak = Rgba.Hex("#FF9A1F");
        t.Part(Union(Capsule(106, 222, 104, 240, 6), Capsule(104, 240, 92, 244, 6), Capsule(104, 240, 114, 246, 6)), beak, shade: false);
        t.Part(Union(Capsule(150, 222, 152, 240, 6), Capsule(152, 240, 142, 246, 6), Capsule(152, 240, 164, 244, 6)), beak, shade: false);
        // The wings, tuft and feet are painted before the body, which covers their inner ends and
        // makes them grow out of it.
        t.Part(Ellipse(46, 150, 20, 32).Rotate(46, 150, 30), Yellow);
        t.Part(Ellipse(210, 150, 20, 32).Rotate(210, 150, -30), Yellow);
        t.Part(Union(Ellipse(122, 46, 10, 22).Rotate(122, 46, -18), Ellipse(138, 50, 9, 18).Rotate(138, 50, 24)), Yellow);
        Shape body = Ellipse(128, 144, 88, 84);
        t.Part(body, Yellow);
        t.Flat(Intersect(body, Ellipse(128, 186, 52, 36)), Cream.WithAlpha(0.8f));
        t.Eyes(128, 126, 50, 10, 13);
        t.Cheeks(128, 150, 84);
        Shape bill = Polygon(110, 142, 146, 142, 128, 164).Grow(4);
        t.Part(bill, beak);
        t.Flat(Capsule(114, 146, 142, 146, 2), beak.Scale(0.8f));
        t.Shine(88, 90, 18, 9, -35, 0.4f);
    }
}
