/*
 * Draws three short scenes, each computed from the time t alone. Encoder calls them through
 * Promo.Draw for many frames in parallel and in no fixed order, so a scene must keep no state
 * between calls; scattered positions come from arithmetic on the loop index instead of a random
 * source. Coordinates are canvas pixels with y growing downwards.
 */
using ArtForge;
using ArtForge.Drawing;

namespace VideoForge;

/// <summary>The publisher's other games, as the cross-promotion panel shows them, in the game's palette.</summary>
internal static class Promos
{
    const float W = Promo.Width, H = Promo.Height, Ground = H - 90f;

    /// <summary>
    /// The lengths hold whole cycles of the main motion: two 3 s weaves of the hole, seven 1 s
    /// drops, ten 0.8 s hops. Change a length and its scene's timing together.
    /// </summary>
    public static readonly Promo[] All =
    [
        new("Hole Run", "hole-run.mp4", 6f, HoleRun),
        new("Stack Tower", "stack-tower.mp4", 7f, StackTower),
        new("Gem Dash", "gem-dash.mp4", 8f, GemDash),
    ];

    /// <summary>
    /// Reaches one pixel past each edge, so the rim of the fill lies outside the picture.
    /// </summary>
    static Shape Screen => Sdf.RoundRect(-1f, -1f, W + 1f, H + 1f, 0f);

    static void Vertical(Canvas c, Rgba top, Rgba bottom) => c.Fill(Screen, p => top.Mix(bottom, Math.Clamp(p.Y / H, 0f, 1f)));

    /// <summary>
    /// Eases in and out: 0, 0.5 and 1 map to themselves, with no slope at the ends. Callers clamp x
    /// first, since 2 would give -4.
    /// </summary>
    static float Smooth(float x) => x * x * (3f - 2f * x);

    // A road scrolling towards the player, a hole weaving across it and swallowing the crates that reach it.
    static void HoleRun(Canvas c, float t)
    {
        Vertical(c, Rgba.Hex("#BDE7F5"), Rgba.Hex("#E6F7FC"));
        c.Fill(Sdf.Polygon(70f, 0f, 290f, 0f, 360f, H, 0f, H), Rgba.Hex("#9ED9A6"));
        c.Fill(Sdf.Polygon(86f, 0f, 274f, 0f, 330f, H, 30f, H), Rgba.Hex("#D8F2D0"));
        const float speed = 160f;
        for (int i = 0; i < 6; i++)
        {
            // Dashes wrap from y 480 to -96, both out of view. In 6 s they travel 960 pixels,
            // exactly ten spacings of 96, so the road loops without a jump.
            float y = ((i * 96f + t * speed) % 576f) - 96f;
            c.Fill(Sdf.RoundRect(176f, y, 184f, y + 44f, 4f), Rgba.White.WithAlpha(0.8f));
        }
        float holeX = 180f + 70f * MathF.Sin(t * MathF.Tau / 3f), holeY = H * 0.74f;
        float ring = (t % 3f) / 3f;
        c.Soft(Sdf.Ellipse(holeX, holeY + 8f, 58f, 24f), 6f, Rgba.Black.WithAlpha(0.25f));
        c.Fill(Sdf.Arc(holeX, holeY, 60f, 5f, 0f, ring * MathF.Tau), Palette.Green);
        c.Fill(Sdf.Ellipse(holeX, holeY, 48f, 30f), Palette.Green.Scale(0.8f));
        c.Fill(Sdf.Ellipse(holeX, holeY, 44f, 26f), Palette.Ink);
        Rgba[] colours = [Palette.Red, Palette.Blue, Palette.Orange, Palette.Pink, Palette.Purple];
        for (int i = 0; i < 10; i++)
        {
            float lane = 110f + (i * 53f) % 140f;
            float y = ((i * 70f + t * speed) % 560f) - 150f;
            float size = 34f;
            float dx = lane - holeX, dy = y - holeY;
            float near = MathF.Sqrt(dx * dx + dy * dy);
            // Shrinks a crate as it nears the hole's centre: full size at 70 pixels, half at 45,
            // nothing at 20.
            if (near < 70f) size *= Math.Clamp((near - 20f) / 50f, 0f, 1f);
            // The second test keeps a crate from growing back once it has passed the hole's lower
            // rim.
            if (size < 1f || y > holeY + 20f && near < 90f) continue;
            var colour = colours[i % colours.Length];
            c.Soft(Sdf.Ellipse(lane, y + size * 0.55f, size * 0.6f, size * 0.2f), 4f, Rgba.Black.WithAlpha(0.2f));
            c.Fill(Sdf.RoundRect(lane - size / 2f, y - size / 2f, lane + size / 2f, y + size / 2f, 6f), colour);
            c.Fill(Sdf.RoundRect(lane - size / 2f, y - size / 2f, lane + size / 2f, y - size / 6f, 6f), colour.Lighten(0.3f));
        }
    }

    // Slabs swing in from the side and drop onto a tower that rises; the view follows it up.
    static void StackTower(Canvas c, float t)
    {
        Vertical(c, Rgba.Hex("#8E5CF7"), Rgba.Hex("#FF9DBE"));
        for (int i = 0; i < 5; i++)
        {
            float x = (i * 97f + t * 12f) % (W + 120f) - 60f;
            c.Fill(Sdf.Capsule(x, 50f + i * 55f, x + 60f, 50f + i * 55f, 14f), Rgba.White.WithAlpha(0.35f));
        }
        const float slab = 34f, period = 1f;
        // Counts the landed slabs and is also the index of the moving one: at t = 2.8, slabs 0 and
        // 1 rest while slab 2 is at phase 0.8.
        int dropped = (int)(t / period);
        float phase = (t % period) / period;
        // Lowers the whole tower by up to four slabs (136 pixels) to keep its top in view; 7f
        // repeats the clip length given in All.
        float lift = Smooth(Math.Clamp((t - 0.5f) / (7f - 0.5f), 0f, 1f)) * slab * 4f;
        Rgba[] colours = [Palette.Amber, Palette.Green, Palette.Blue, Palette.Red, Palette.Orange, Palette.Pink, Palette.Purple.Lighten(0.3f)];
        float baseY = H - 40f + lift;
        c.Fill(Sdf.RoundRect(60f, baseY, 300f, H + 40f, 10f), Palette.Navy);
        for (int i = 0; i <= dropped && i < 8; i++)
        {
            float offset = (i * 37 % 23) - 11f;
            float y = baseY - (i + 1) * slab;
            // The moving slab hangs at y 40 until phase 0.6, then eases down and reaches its
            // resting height at phase 1.
            if (i == dropped) y = MathF.Min(y, 40f + Smooth(Math.Clamp((phase - 0.6f) / 0.4f, 0f, 1f)) * (y - 40f));
            float x = 180f + offset;
            // The swing fades out over the same part of the phase as the fall, so x ends at 180 +
            // offset, just where the slab is drawn once it counts as landed.
            if (i == dropped) x = 180f + 120f * MathF.Sin(phase * MathF.PI * 1.2f) * (1f - Smooth(Math.Clamp((phase - 0.6f) / 0.4f, 0f, 1f))) + offset;
            var colour = colours[i % colours.Length];
            c.Fill(Sdf.RoundRect(x - 80f, y, x + 80f, y + slab - 3f, 7f), colour.Scale(0.85f));
            c.Fill(Sdf.RoundRect(x - 80f, y, x + 80f, y + slab - 10f, 7f), colour);
        }
        float sparkle = MathF.Abs(MathF.Sin(t * 4f));
        c.Fill(Sdf.Star(300f, 70f, 18f * sparkle + 4f, 6f, 4), Rgba.White.WithAlpha(0.9f));
    }

    // A ball hops from platform to platform under a night sky, gathering amber gems.
    static void GemDash(Canvas c, float t)
    {
        Vertical(c, Rgba.Hex("#1E2A44"), Rgba.Hex("#3B4D7A"));
        for (int i = 0; i < 14; i++)
        {
            float x = (i * 71f) % W, y = (i * 113f) % (H - 140f);
            float glow = 0.4f + 0.6f * MathF.Abs(MathF.Sin(t * 2f + i));
            c.Fill(Sdf.Circle(x, y, 1.5f + glow), Rgba.White.WithAlpha(glow));
        }
        const float step = 120f, hop = 0.8f;
        float scroll = t / hop * step;
        for (int i = -1; i < 5; i++)
        {
            float x = i * step - scroll % step + 60f;
            // Adding the steps already scrolled gives a platform the same number after i shifts at
            // a hop, so its height holds while it crosses the screen. Numbers 0, 1, 2 give y 270,
            // 288, 306.
            float y = Ground + ((int)(i + scroll / step) % 3) * 18f;
            c.Fill(Sdf.RoundRect(x - 46f, y, x + 46f, y + 22f, 11f), Palette.Green);
            c.Fill(Sdf.RoundRect(x - 46f, y + 12f, x + 46f, y + 40f, 11f), Palette.Green.Scale(0.7f));
            int gemIndex = (int)(i + scroll / step);
            // The ball stays at x 120 while the world scrolls, so a gem counts as gathered, with
            // no record kept, once its platform reaches 150.
            if (x > 150f)
            {
                float bob = 6f * MathF.Sin(t * 5f + gemIndex);
                var gem = Sdf.Polygon(x, y - 70f + bob, x + 16f, y - 52f + bob, x, y - 30f + bob, x - 16f, y - 52f + bob);
                c.Soft(gem.Grow(4f), 6f, Palette.Amber.WithAlpha(0.5f));
                c.Fill(gem, Palette.Amber);
                c.Fill(Sdf.Polygon(x, y - 70f + bob, x + 8f, y - 56f + bob, x - 8f, y - 56f + bob), Rgba.White.WithAlpha(0.7f));
            }
        }
        float p = (t % hop) / hop;
        // 4p(1 - p) is 0 at both ends of a hop and 1 halfway, so the ball's centre rises from y
        // 240 to 130 and back.
        float ballY = Ground - 30f - 110f * 4f * p * (1f - p);
        float squash = p < 0.08f || p > 0.92f ? 0.85f : 1f;
        // The shadow shrinks with height, from a half-width of 26 at the bottom of the hop to 13
        // at the top.
        c.Soft(Sdf.Ellipse(120f, Ground + 2f, 26f * (1f - 0.5f * (Ground - 30f - ballY) / 110f), 6f), 4f, Rgba.Black.WithAlpha(0.35f));
        c.Fill(Sdf.Ellipse(120f, ballY, 28f / squash, 28f * squash), Palette.Red);
        c.Fill(Sdf.Ellipse(112f, ballY - 10f, 9f, 6f), Rgba.White.WithAlpha(0.6f));
        c.Fill(Sdf.Circle(128f, ballY - 4f, 5f), Palette.Ink);
    }
}
