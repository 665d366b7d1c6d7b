using Engine;

namespace Vardek;

/// <summary>Helpers on UI images; they return the image so calls chain.</summary>
public static class ImageEx
{
    /// <summary>Keeps the colour, sets its alpha.</summary>
    public static Image SetColorAlpha(this Image self, float value)
    {
        ArgumentNullException.ThrowIfNull(self);
        var c = self.Color;
        self.Color = new Color(c.r, c.g, c.b, value);
        return self;
    }

    /// <summary>Fill amount = <paramref name="value"/> / <paramref name="max"/>, clamped to 0..1 (0 for a maximum of 0).</summary>
    public static Image SetFillAmount(this Image self, double value, double max)
    {
        ArgumentNullException.ThrowIfNull(self);
        var share = max == 0d ? 0d : value / max;
        self.FillAmount = (float)Math.Clamp(double.IsNaN(share) ? 0d : share, 0d, 1d);
        return self;
    }
}
