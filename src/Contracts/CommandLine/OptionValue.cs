using System.Globalization;

namespace Engine;

/// <summary>Reads option values the same way in every program: invariant culture, ranges checked, the wanted form named on failure.</summary>
public static class OptionValue
{
    /// <summary>The exit code of a command line that was not understood.</summary>
    public const int UsageExitCode = 2;

    public static int Whole(string text, int min = 0, int max = int.MaxValue)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
        throw new OptionValueException(max == int.MaxValue ? $"a whole number of at least {min}" : $"a whole number from {min} to {max}");
    }

    public static float Number(string text, float min = 0)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min) return v;
        throw new OptionValueException($"a number of at least {min.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>One of <paramref name="choices"/>, compared without case.</summary>
    public static string OneOf(string text, params string[] choices)
    {
        foreach (var choice in choices)
            if (string.Equals(choice, text, StringComparison.OrdinalIgnoreCase)) return choice;
        throw new OptionValueException(string.Join(" or ", choices));
    }

    public static DateOnly Day(string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : throw new OptionValueException("a day as yyyy-MM-dd");

    /// <summary>A value that must not be empty (a path, a name).</summary>
    public static string Text(string text) => text.Length > 0 ? text : throw new OptionValueException("a value");
}

/// <summary>Thrown by an option's setter: <see cref="Wanted"/> says what the value should have been ("a whole number of at least 1").</summary>
public sealed class OptionValueException(string wanted) : Exception(wanted)
{
    public string Wanted { get; } = wanted;
}
