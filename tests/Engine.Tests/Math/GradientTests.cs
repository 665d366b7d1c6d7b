/*
 * Checks that a gradient evaluates its colour keys and alpha keys as two separate tracks, in
 * blended and fixed modes. RedToBlue builds the shared sample with keys out of order, so correct
 * results also depend on sorting. The other tests cover default or empty keys and keys read from
 * JSON.
 */
namespace Engine.Tests.Math;

public class GradientTests
{
    static Gradient RedToBlue(GradientMode mode)
    {
        var g = new Gradient { Mode = mode };
        // Sorted, the colours are red at 0.2, green at 0.6 and blue at 1, while alpha falls from 1
        // at 0 to 0 at 0.5.
        g.SetKeys(
            new[] { new GradientColorKey(new Color(0, 0, 1), 1f), new GradientColorKey(new Color(1, 0, 0), 0.2f), new GradientColorKey(new Color(0, 1, 0), 0.6f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 0.5f) });
        return g;
    }

    [Theory]
    [InlineData(GradientMode.Blend, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(GradientMode.Blend, 0.2f, 1f, 0f, 0f, 0.6f)]
    [InlineData(GradientMode.Blend, 0.4f, 0.5f, 0.5f, 0f, 0.2f)]
    [InlineData(GradientMode.Blend, 0.6f, 0f, 1f, 0f, 0f)]
    [InlineData(GradientMode.Blend, 0.8f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData(GradientMode.Blend, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Blend, 2f, 0f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Blend, -1f, 1f, 0f, 0f, 1f)]
    [InlineData(GradientMode.Fixed, 0.1f, 1f, 0f, 0f, 0f)]
    [InlineData(GradientMode.Fixed, 0.3f, 0f, 1f, 0f, 0f)]
    [InlineData(GradientMode.Fixed, 0.6f, 0f, 1f, 0f, 0f)]
    [InlineData(GradientMode.Fixed, 0.61f, 0f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Fixed, 0f, 1f, 0f, 0f, 1f)]
    public void Evaluate_BlendsOrHoldsColourAndAlphaKeysSeparately(GradientMode mode, float t, float r, float g, float b, float a)
    {
        // Blend at 0.4 is halfway from red to green, with alpha 1 - 0.4 / 0.5 = 0.2. Fixed takes
        // the next key at or after t: 0.6 is still green, 0.61 is blue, and alpha at 0.1 is
        // already the 0 of the key at 0.5. Times beyond the keys take the nearest end.
        var c = RedToBlue(mode).Evaluate(t);
        Assert.Equal(r, c.r, 5);
        Assert.Equal(g, c.g, 5);
        Assert.Equal(b, c.b, 5);
        Assert.Equal(a, c.a, 5);
    }

    [Fact]
    public void NewGradient_IsOpaqueWhite_AndEmptyKeysFallBackToIt()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
        var g = new Gradient();
        g.SetKeys(Array.Empty<GradientColorKey>(), Array.Empty<GradientAlphaKey>());
        Assert.Equal(Color.White, g.Evaluate(0.7f));
    }

    [Fact]
    public void ReadGradient_SortsItsKeys()
    {
        var g = JsonData.FromJson<Gradient>("""
            {"colorKeys":[{"color":{"r":0,"g":0,"b":1,"a":1},"time":1},{"color":{"r":1,"g":0,"b":0,"a":1},"time":0}],
             "alphaKeys":[{"alpha":0.5,"time":0}],"mode":0}
            """)!;
        // Halfway between red and blue; the single alpha key applies at any time.
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), g.Evaluate(0.5f));
    }
}
