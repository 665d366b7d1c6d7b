/*
 * Draws the UI's basic shapes and hands each finished canvas to the Forge under its UI/ path, with
 * a description and, for shapes meant to stretch, a slice border. DrawAll runs the groups one
 * after another; each method makes its own canvases, so no group depends on another. Within a
 * canvas the order counts: later fills cover earlier ones, so lips, shadows and outlines go down
 * before the faces. y grows downwards, and a band of shading along an edge is a shape minus a
 * shifted copy of itself.
 */
using ArtForge.Drawing;
using static ArtForge.Drawing.Sdf;

namespace ArtForge.Sprites;

/// <summary>Panels, buttons, bars and the toolkit's plain shapes; white-based so the UI can tint them.</summary>
internal static class UiSprites
{
    /// <summary>Grey of a button's lip: a tint times this is the same colour, darker.</summary>
    private static readonly Rgba Lip = Rgba.Grey(0.68f);

    public static void DrawAll(Forge forge)
    {
        Panel(forge);
        Buttons(forge);
        Shapes(forge);
        Bars(forge);
        Controls(forge);
        Hints(forge);
    }

    private static void Panel(Forge forge)
    {
        // 36-unit corners and an 8-unit lip at one pixel per unit.
        var c = new Canvas(128, 136);
        c.Fill(RoundRect(0, 0, 128, 136, 36), Palette.PanelLip);
        c.Fill(RoundRect(0, 0, 128, 128, 36), Rgba.White);
        // The second border value is the bottom and the fourth the top: 40 px clears the 36 px
        // corner, and the bottom adds the 8 px lip to make 48. A border smaller than the corner
        // would let the curve stretch.
        forge.Sprite("UI/Panel", c, "popup and card panel: white face, 8 px lip (sliced)", new SliceBorder(40, 48, 40, 40));

        var flat = new Canvas(128, 128);
        flat.Fill(RoundRect(0, 0, 128, 128, 36), Rgba.White);
        forge.Sprite("UI/PanelFlat", flat, "white; panel without a lip: insets, rows inside panels (sliced)", new SliceBorder(40, 40, 40, 40));
    }

    private static void Buttons(Forge forge)
    {
        // 140-unit face with a 10-unit lip; the pressed one drops the face onto where the lip was.
        var up = new Canvas(160, 150);
        up.Fill(RoundRect(0, 0, 160, 150, 70), Lip);
        up.Fill(RoundRect(0, 0, 160, 140, 70), Rgba.White);
        // The borders take 70 + 78 of the 150 rows, which leaves two rows to stretch. The face is
        // 140 px high with 70 px corners, so it has no straight side of its own and a taller
        // button relies on those rows.
        forge.Sprite("UI/ButtonPill", up, "white; pill button, 140 px face + 10 px grey lip; tint it (sliced)", new SliceBorder(72, 78, 72, 70));

        var down = new Canvas(160, 150);
        down.Fill(RoundRect(0, 10, 160, 150, 70), Rgba.White);
        // Top and bottom borders are swapped against the raised pill because the face now fills
        // rows 10 to 150. Canvas size and border sums stay equal, so swapping the two sprites
        // doesn't change the button's layout.
        forge.Sprite("UI/ButtonPillPressed", down, "white; pressed pill: no lip, face 10 px lower, same size as ButtonPill (sliced)", new SliceBorder(72, 70, 72, 78));

        var round = new Canvas(150, 160);
        round.Fill(Circle(75, 85, 75), Lip);
        // The face covers rows 0 to 150 and the disc beneath it rows 10 to 160, so only a
        // crescent, 10 px deep at the bottom, stays visible as the lip.
        round.Fill(Circle(75, 75, 75), Rgba.White);
        forge.Sprite("UI/ButtonRound", round, "white; round icon button (close, settings) with a 10 px lip", null);

        var roundDown = new Canvas(150, 160);
        roundDown.Fill(Circle(75, 85, 75), Rgba.White);
        forge.Sprite("UI/ButtonRoundPressed", roundDown, "white; pressed round button: no lip", null);
    }

    private static void Shapes(Forge forge)
    {
        var circle = new Canvas(128, 128);
        circle.Fill(Circle(64, 64, 64), Rgba.White);
        forge.Sprite("UI/Circle", circle, "white disc: level badges, dots", null);

        var ring = new Canvas(128, 128);
        // Radius 60 with 3 px to either side paints from 57 to 63, one pixel short of the canvas
        // edge at 64. The thick ring keeps the same outer edge with 55 + 8.
        ring.Fill(Ring(64, 64, 60, 3), Rgba.White);
        forge.Sprite("UI/Ring", ring, "white thin ring (6 px)", null);

        var thick = new Canvas(128, 128);
        thick.Fill(Ring(64, 64, 55, 8), Rgba.White);
        forge.Sprite("UI/RingThick", thick, "white thick ring (16 px)", null);

        var radial = new Canvas(256, 256);
        radial.Fill(Circle(128, 128, 128), Rgba.White);
        forge.Sprite("UI/RadialFill", radial, "white disc for radial fills (timers, cooldowns)", null);

        var chip = new Canvas(64, 64);
        chip.Fill(RoundRect(0, 0, 64, 64, 20), Rgba.White);
        forge.Sprite("UI/RoundedRect", chip, "white small rounded rectangle: chips, badges, counters (sliced)", new SliceBorder(24, 24, 24, 24));

        var pill = new Canvas(64, 64);
        // Radius 31 rather than 32 keeps two straight pixels in the middle of each side, which the
        // 31 px borders leave free for stretching.
        pill.Fill(RoundRect(0, 0, 64, 64, 31), Rgba.White);
        forge.Sprite("UI/Pill", pill, "white pill without a lip: HUD counters behind gems and keys (sliced)", new SliceBorder(31, 31, 31, 31));

        var glow = new Canvas(128, 128);
        glow.Field(p =>
        {
            float r = System.Numerics.Vector2.Distance(p, new System.Numerics.Vector2(64, 64)) / 64f;
            // The clamp keeps the corners, where r exceeds 1, at zero instead of letting the
            // product below turn negative.
            float edge = Math.Clamp(1f - r, 0f, 1f);
            // The last two factors equal 1 - r², which pulls the falloff to exactly zero at the
            // rim; the exponential alone would still be about 0.011 there and show a faint edge.
            // Halfway out, r = 0.5 gives 0.325 * 0.75, about 0.24.
            return MathF.Exp(-r * r * 4.5f) * edge * (2f - edge);
        }, Rgba.White);
        forge.Sprite("UI/Glow", glow, "white soft radial glow behind rewards and icons", null);

        var shadow = new Canvas(128, 128);
        // The 28 px margin gives the blur room to fade inside the canvas. The 52 px border is that
        // margin plus the 24 px corner, so neither is stretched.
        shadow.Soft(RoundRect(28, 28, 100, 100, 24), 9f, Rgba.Black.WithAlpha(0.35f));
        forge.Sprite("UI/Shadow", shadow, "black at 35 %, soft rounded-rect drop shadow for panels and cards (sliced)", new SliceBorder(52, 52, 52, 52));

        var gradient = new Canvas(8, 128);
        gradient.Field(p => 1f - p.Y / 128f, Rgba.White);
        forge.Sprite("UI/Gradient", gradient, "white at the top to transparent at the bottom; stretch it", null);

        var check = new Canvas(96, 96);
        check.Fill(Polyline(9, 22, 50, 40, 68, 74, 30), Rgba.White);
        forge.Sprite("UI/Checkmark", check, "white checkmark for toggles and owned items", null);
    }

    private static void Bars(Forge forge)
    {
        // Tall enough for two straight rows between the caps so the centre has something to stretch.
        Shape bar = RoundRect(0, 0, 64, 52, 24);
        var track = new Canvas(64, 52);
        track.Fill(bar, Rgba.White);
        // Moving the copy down uncovers a strip at the top, which reads as a recess; the fill
        // below moves its copy up by 8 and so darkens the lower edge instead.
        track.Fill(Intersect(bar, Subtract(bar, bar.Move(0, 6))), Rgba.Grey(0.78f));
        forge.Sprite("UI/ProgressTrack", track, "white; rounded bar track with a recessed top edge (sliced)", new SliceBorder(25, 25, 25, 25));

        var fill = new Canvas(64, 52);
        fill.Fill(bar, Rgba.White);
        fill.Fill(Intersect(bar, Subtract(bar, bar.Move(0, -8))), Rgba.Grey(0.8f));
        // The gloss spans rows 11 to 19, inside the top border of 25, so it grows longer with the
        // bar but not thicker.
        fill.Fill(Capsule(20, 15, 44, 15, 4), Rgba.White);
        forge.Sprite("UI/ProgressFill", fill, "white; rounded bar fill with a darker lower edge; tint with the theme (sliced)", new SliceBorder(25, 25, 25, 25));
    }

    private static void Controls(Forge forge)
    {
        Shape toggle = RoundRect(0, 0, 128, 72, 36);
        var track = new Canvas(128, 72);
        track.Fill(toggle, Rgba.White);
        track.Fill(Intersect(toggle, Subtract(toggle, toggle.Move(0, 6))), Rgba.Grey(0.8f));
        // The knob's centre stops one end radius from either side: 36 on the left and 128 - 36 =
        // 92 on the right.
        forge.Sprite("UI/ToggleTrack", track, "white; toggle track, knob travels 36..92 px", null);

        var knob = new Canvas(72, 72);
        knob.Soft(Circle(36, 39, 29), 2.5f, Rgba.Black.WithAlpha(0.3f));
        knob.Fill(Circle(36, 35, 29), Rgba.White);
        forge.Sprite("UI/ToggleKnob", knob, "white toggle knob with its own soft shadow", null);

        Shape slide = RoundRect(0, 0, 64, 26, 12);
        var strack = new Canvas(64, 26);
        strack.Fill(slide, Rgba.White);
        strack.Fill(Intersect(slide, Subtract(slide, slide.Move(0, 4))), Rgba.Grey(0.8f));
        forge.Sprite("UI/SliderTrack", strack, "white; slider track (sliced)", new SliceBorder(13, 12, 13, 12));

        var handle = new Canvas(80, 80);
        handle.Soft(Circle(40, 43, 32), 3f, Rgba.Black.WithAlpha(0.3f));
        handle.Fill(Circle(40, 39, 32), Rgba.Grey(0.8f));
        // Both discs start at row 7 (39 - 32 and 37 - 30), so the grey rim vanishes at the top and
        // is 4 px thick at the bottom.
        handle.Fill(Circle(40, 37, 30), Rgba.White);
        forge.Sprite("UI/SliderHandle", handle, "white slider handle with a grey rim and soft shadow", null);
    }

    private static void Hints(Forge forge)
    {
        var hand = new Canvas(160, 176);
        // The tip lies at 22 - 15 = 7, and the 7 px outline takes it to row 0. Moving or widening
        // the finger clips the outline and shifts the fingertip position given in the sprite's
        // description.
        Shape finger = Capsule(66, 22, 66, 92, 15);
        Shape palm = RoundRect(50, 76, 124, 146, 24);
        Shape knuckles = Union(Capsule(90, 78, 90, 96, 13), Capsule(110, 84, 110, 100, 12), Capsule(126, 94, 126, 108, 10));
        Shape thumb = Capsule(58, 110, 34, 88, 13);
        Shape cuff = RoundRect(60, 138, 122, 166, 8);
        Shape handShape = Union(finger, palm, knuckles, thumb);
        hand.Soft(Union(handShape, cuff).Move(6, 6), 3f, Rgba.Black.WithAlpha(0.25f));
        // Growing the union gives one outline around the whole silhouette, without ink lines where
        // finger, palm and thumb overlap. The short strokes painted last separate the knuckles
        // again.
        hand.Fill(Union(handShape, cuff).Grow(7), Palette.Ink);
        hand.Fill(cuff, Palette.Blue);
        hand.Fill(Intersect(cuff, Subtract(cuff, cuff.Move(0, -6))), Palette.Blue.Scale(0.85f));
        hand.Fill(Capsule(66, 140, 116, 140, 3.5f), Palette.Ink);
        // Painted after the cuff, so that the palm, which reaches down to row 146, overlaps the
        // cuff's top at 138.
        hand.Fill(handShape, Rgba.White);
        hand.Fill(Intersect(handShape, Subtract(handShape, handShape.Move(-7, -5))), Rgba.Hex("#D9E0EC"));
        hand.Fill(Union(Capsule(80, 80, 80, 96, 2.5f), Capsule(100, 84, 100, 99, 2.5f), Capsule(118, 92, 118, 104, 2.5f)), Palette.Ink);
        forge.Sprite("UI/DragHint", hand, "pointing hand for the drag tutorial; fingertip at (66, 8) px from the top left", null);

        var arrow = new Canvas(128, 128);
        // Growing the triangle rounds its corners and moves the tip from 112 to 118; its back edge
        // moves to 60, well over the shaft, which ends at 78.
        arrow.Fill(Union(RoundRect(10, 50, 78, 78, 8), Polygon(66, 24, 112, 64, 66, 104).Grow(6)), Rgba.White);
        forge.Sprite("UI/Arrow", arrow, "white arrow pointing right; rotate for other directions", null);

        var chevron = new Canvas(64, 64);
        chevron.Fill(Polyline(7, 22, 14, 42, 32, 22, 50), Rgba.White);
        forge.Sprite("UI/Chevron", chevron, "white chevron pointing right: list rows, pagers", null);
    }
}
