using System.Globalization;
using System.Text;
using Engine;

namespace Vardek;

/// <summary>Small helpers on strings, numbers and lists; most return their subject so calls chain.</summary>
public static class MonoEx
{
    public static bool Between(this int x, int x1, int x2) => x1 <= x && x <= x2;

    /// <summary>Nearest integer, halves to the even neighbour.</summary>
    public static int ToInt(this float self) => (int)MathF.Round(self, MidpointRounding.ToEven);

    /// <summary>The decimal integer in the text, or <paramref name="defaultValue"/> when absent, empty or not an integer.</summary>
    public static int ToInt(this string? self, int defaultValue = 0)
        => !string.IsNullOrEmpty(self) && int.TryParse(self, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static float ToFloat(this string? self, float defaultValue = 0f)
        => !string.IsNullOrEmpty(self) && float.TryParse(self, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static bool IsNullOrEmpty(this string? self) => string.IsNullOrEmpty(self);

    public static bool HasContent(this string? self) => !string.IsNullOrEmpty(self);

    public static bool HasContent(this string? self, int minLength) => !string.IsNullOrEmpty(self) && self.Length >= minLength;

    public static byte[] GetBytes(this string self) => Encoding.UTF8.GetBytes(self ?? "");

    /// <summary>The text without a leading byte-order mark; everything else unchanged.</summary>
    public static string GetWithoutBOM(this string? self)
    {
        if (string.IsNullOrEmpty(self)) return "";
        using var reader = new StreamReader(new MemoryStream(Encoding.UTF8.GetBytes(self)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static bool HasItem<T>(this T[]? self) => self != null && self.Length > 0;

    public static int LastIndex<T>(this IList<T>? self) => (self?.Count ?? 0) - 1;

    public static T? LastOne<T>(this IList<T>? self) => self == null || self.Count == 0 ? default : self[^1];

    /// <summary>A random element (engine's global random), or <paramref name="defaultValue"/> for an absent or empty list.</summary>
    public static T? RandomOne<T>(this IList<T>? self, T? defaultValue = default)
    {
        if (self == null || self.Count == 0) return defaultValue;
        var r = Engine.Random.Range(0, int.MaxValue);
        return self[r % self.Count];
    }

    /// <summary>In place, from the back; the same seeded source and input order give the same permutation.</summary>
    public static List<T> Shuffle<T>(this List<T> self, SeededRandom? randomer = null)
    {
        ShuffleCore(self, randomer);
        return self;
    }

    public static T[] Shuffle<T>(this T[] self, SeededRandom? randomer = null)
    {
        ShuffleCore(self, randomer);
        return self;
    }

    static void ShuffleCore<T>(IList<T> list, SeededRandom? randomer)
    {
        ArgumentNullException.ThrowIfNull(list);
        var n = list.Count;
        while (n > 1)
        {
            var i = randomer != null ? randomer.Next(n) : Engine.Random.Range(0, n);
            n--;
            (list[i], list[n]) = (list[n], list[i]);
        }
    }
}
