using System.Globalization;

namespace Kivo.Config;

/// <summary>
/// The rules an A/B value must meet before it replaces a configured one. Values arrive as text from the analytics
/// service; each is read with the invariant culture, must be finite and must lie in the range the configuration
/// check allows for the field it overrides. Pure functions of a field name and a text, so the publisher's server
/// can refuse the same values the game would ignore.
/// </summary>
public static class AbValueCheck
{
    public const string Group = "group";
    public const string Speed = "speed";
    public const string LevelMode = "level_mode";

    /// <summary>Slower runs never reach the road's end in a sitting; faster ones lose before the player can steer.</summary>
    public const float MinMoveSpeed = 1f;
    public const float MaxMoveSpeed = 15f;
    public const int MinLevelMode = (int)Difficulty.Mode.Manual;
    public const int MaxLevelMode = (int)Difficulty.Mode.Auto;

    /// <summary>The fields the game reads; any other value is the server's business and is never applied.</summary>
    public static IReadOnlyList<string> KnownFields { get; } = [Group, Speed, LevelMode];

    public static bool IsKnown(string? field) => field is Group or Speed or LevelMode;

    /// <summary>Why the value can't be used for the field, or null when it can. Unknown fields are not checked.</summary>
    public static string? FindProblem(string? field, string? value) => field switch
    {
        Speed => TryReadSpeed(value, out _, out var problem) ? null : problem,
        LevelMode => TryReadLevelMode(value, out _, out var problem) ? null : problem,
        Group => TryReadGroup(value, out _, out var problem) ? null : problem,
        _ => null,
    };

    /// <summary>A forward speed in units per second, from <see cref="MinMoveSpeed"/> to <see cref="MaxMoveSpeed"/>.</summary>
    public static bool TryReadSpeed(string? value, out float speed, out string? problem)
    {
        speed = 0f;
        if (!TryReadNumber(value, out var number, out problem)) return false;
        problem = MoveSpeedProblem(number);
        if (problem != null) return false;
        speed = (float)number;
        return true;
    }

    /// <summary>A level mode by its number: 0 manual, 1 automatic.</summary>
    public static bool TryReadLevelMode(string? value, out int mode, out string? problem)
        => TryReadInteger(value, MinLevelMode, MaxLevelMode, out mode, out problem);

    /// <summary>An A/B group: any whole number (variants are picked by the group modulo their count).</summary>
    public static bool TryReadGroup(string? value, out int group, out string? problem)
        => TryReadInteger(value, int.MinValue, int.MaxValue, out group, out problem);

    /// <summary>Why a configured move speed can't be played, or null. The configuration check uses the same limits.</summary>
    public static string? MoveSpeedProblem(double speed)
    {
        if (!double.IsFinite(speed)) return "is not a finite number";
        if (speed < MinMoveSpeed || speed > MaxMoveSpeed)
            return "is outside " + MinMoveSpeed.ToString(CultureInfo.InvariantCulture) + ".." + MaxMoveSpeed.ToString(CultureInfo.InvariantCulture);
        return null;
    }

    static bool TryReadNumber(string? value, out double number, out string? problem)
    {
        number = 0;
        problem = null;
        if (string.IsNullOrWhiteSpace(value)) { problem = "is empty"; return false; }
        // NumberStyles.Float takes no thousands separator: "7,5" is refused, never read as 75.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out number))
        {
            problem = "is not a number";
            return false;
        }
        if (!double.IsFinite(number)) { problem = "is not a finite number"; return false; }
        return true;
    }

    static bool TryReadInteger(string? value, int min, int max, out int result, out string? problem)
    {
        result = 0;
        problem = null;
        if (string.IsNullOrWhiteSpace(value)) { problem = "is empty"; return false; }
        if (!long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            problem = "is not a whole number";
            return false;
        }
        if (number < min || number > max)
        {
            problem = "is outside " + min.ToString(CultureInfo.InvariantCulture) + ".." + max.ToString(CultureInfo.InvariantCulture);
            return false;
        }
        result = (int)number;
        return true;
    }
}
