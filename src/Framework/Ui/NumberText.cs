using System.Globalization;

namespace Vardek;

/// <summary>
/// Invariant decimal texts for counters. Each small number's text is made once and kept, so a label that counts
/// up and down shows the same string objects again instead of formatting a new one at every change.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from 0 below this are kept once made; others are formatted at each call.</summary>
    public const int CachedBelow = 2048;

    static readonly string?[] Texts = new string?[CachedBelow];

    public static string Of(int value)
    {
        if ((uint)value >= CachedBelow) return value.ToString(CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"<paramref name="part"/>/<paramref name="whole"/>" in one new string.</summary>
    public static string Ratio(int part, int whole) => string.Create(CultureInfo.InvariantCulture, $"{part}/{whole}");
}
