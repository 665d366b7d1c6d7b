/*
 * Draws small white or black sprites and registers each with the forge. Soft ones are computed per
 * pixel with Field, from the distance to the centre and a falloff curve (Gauss, SmoothStep or a
 * plain exponential); crisp shapes are filled on top or alone.
 */
using System.Numerics;
using ArtForge.Drawing;
using static ArtForge.Drawing.Sdf;

namespace ArtForge.Sprites;

/// <summary>Sprites the road scene draws: the hole's rings, blob shadows and particles.</summary>
internal static class GameSprites
{
    public static void DrawAll(Forge forge)
    {
        var highlight = new Canvas(256, 256);
        // Full strength at radius 110, fading on both sides: 7 px away it is exp(-0.5), about
        // 0.61.
        highlight.Field(p => Gauss(Radius(p, 128) - 110f, 7f), Rgba.White);
        highlight.Fill(Ring(128, 128, 110, 2f), Rgba.White);
        forge.Sprite("Game/HoleHighlight", highlight, "white soft ring around the hole (r 110 of 128); tint with the skin", null);

        var arc = new Canvas(256, 256);
        // The last argument is half the ring's width: 114 ± 10 gives 104 to 124.
        arc.Fill(Ring(128, 128, 114, 10f), Rgba.White);
        forge.Sprite("Game/ComboArc", arc, "white ring, 20 px wide at r 104..124, for the radial-filled combo meter", null);

        var blob = new Canvas(128, 128);
        blob.Field(p =>
        {
            float r = Radius(p, 64) / 62f;
            // The edges are reversed, so the value falls outwards: full up to r = 0.35, half at
            // 0.675, zero from 1. Dividing by 62 instead of 64 keeps a clear 2 px margin.
            return 0.55f * SmoothStep(1f, 0.35f, r);
        }, Rgba.Black);
        forge.Sprite("Game/ShadowBlob", blob, "black soft disc for blob shadows (55 % at the centre)", null);

        var particle = new Canvas(64, 64);
        // The exponential alone would still be about 0.005 at radius 32; the second factor brings
        // it to exactly zero there, avoiding a visible square edge.
        particle.Field(p => MathF.Exp(-MathF.Pow(Radius(p, 32) / 14f, 2f)) * SmoothStep(32f, 26f, Radius(p, 32)), Rgba.White);
        forge.Sprite("Game/Particle", particle, "white soft dot for particle systems", null);

        var sparkle = new Canvas(64, 64);
        sparkle.Field(p => 0.5f * MathF.Exp(-MathF.Pow(Radius(p, 32) / 10f, 2f)), Rgba.White);
        sparkle.Fill(Star(32, 32, 29, 5.5f, 4), Rgba.White);
        forge.Sprite("Game/Sparkle", sparkle, "white four-point sparkle with a glow", null);

        // The order must match Names, which is read with the same index; a shape without a name
        // would throw.
        Shape[] confetti =
        [
            RoundRect(8, 12, 24, 20, 2),
            Circle(16, 16, 7),
            Polygon(16, 6, 26, 24, 6, 24).Grow(1),
            Arc(16, 26, 12, 3f, 225, 315),
        ];
        for (int i = 0; i < confetti.Length; i++)
        {
            var c = new Canvas(32, 32);
            c.Fill(confetti[i], Rgba.White);
            // Intersecting with the piece itself keeps the grey shading inside its outline.
            c.Fill(Intersect(confetti[i], HalfPlane(16, 0, -1, 0)), Rgba.Grey(0.82f));
            forge.Sprite($"Game/Confetti_{i}", c, $"white confetti piece ({Names[i]}); tint per particle", null);
        }
    }

    private static readonly string[] Names = ["strip", "disc", "triangle", "curl"];

    private static float Radius(Vector2 p, float c) => Vector2.Distance(p, new Vector2(c, c));

    private static float Gauss(float d, float sigma) => MathF.Exp(-d * d / (2f * sigma * sigma));

    /// <summary>
    /// Eases from 0 at e0 to 1 at e1 and holds outside. Reversed edges work too, as both
    /// differences change sign: (32, 26, 29) gives t = 0.5 and returns 0.5. The edges must differ.
    /// </summary>
    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
