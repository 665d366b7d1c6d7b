using System.Globalization;

namespace Kivo.Config;

/// <summary>
/// The A/B values the game turns into numbers must be numbers it can play with: a table that would hand a
/// player speed "fast" or NaN, or a level mode the game does not have, is refused before anyone gets it.
/// Keys the game reads as text are not checked here.
/// </summary>
public static class AbValueCheck
{
    public const float MinSpeed = 0.5f;
    public const float MaxSpeed = 50f;

    /// <summary>Why the value of <paramref name="key"/> is not one the game can play with, or null.</summary>
    public static string? FindProblem(string key, string value) => key switch
    {
        "speed" => Speed(value),
        "level_mode" => value is "0" or "1" ? null : "level_mode must be 0 (manual) or 1 (auto), not \"" + value + "\"",
        _ => null,
    };

    static string? Speed(string value)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var speed) || !float.IsFinite(speed))
            return "speed must be a number, not \"" + value + "\"";
        if (speed < MinSpeed || speed > MaxSpeed)
            return "speed " + value + " is outside " + MinSpeed.ToString(CultureInfo.InvariantCulture) + " to " + MaxSpeed.ToString(CultureInfo.InvariantCulture);
        return null;
    }
}
