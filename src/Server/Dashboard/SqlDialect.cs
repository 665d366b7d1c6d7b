using System.Globalization;

namespace Server.Dashboard;

/// <summary>The few places where the dashboard's SQL differs between SQLite and PostgreSQL.</summary>
public sealed class SqlDialect
{
    public static readonly SqlDialect Sqlite = new(
        isPostgres: false,
        levelNumber: "CASE WHEN level GLOB '[0-9]*' AND length(level) < 7 AND level NOT GLOB '*[^0-9]*' THEN CAST(level AS INTEGER) END",
        dayNumber: "CAST(julianday(day) - 2440587.5 AS INTEGER)",
        real: "REAL",
        events: "ev.events",
        drops: "ev.event_drops",
        numberField: name => "(CASE WHEN json_type(parameters, '$." + name + "') IN ('integer', 'real') THEN parameters ->> '" + name + "' END)");

    public static readonly SqlDialect Postgres = new(
        isPostgres: true,
        levelNumber: "CASE WHEN level ~ '^[0-9]{1,6}$' THEN CAST(level AS integer) END",
        dayNumber: "(day - DATE '1970-01-01')",
        real: "double precision",
        events: "events",
        drops: "event_drops",
        numberField: name => "(CASE WHEN jsonb_typeof(parameters -> '" + name + "') = 'number' THEN CAST(parameters ->> '" + name + "' AS double precision) END)");

    readonly Func<string, string> _numberField;

    SqlDialect(bool isPostgres, string levelNumber, string dayNumber, string real, string events, string drops, Func<string, string> numberField)
    {
        Events = events;
        Drops = drops;
        _numberField = numberField;
        IsPostgres = isPostgres;
        LevelNumber = levelNumber;
        DayNumber = dayNumber;
        Real = real;
    }

    public bool IsPostgres { get; }

    /// <summary>The events' level column as a number, or NULL when it is not a plain level number.</summary>
    public string LevelNumber { get; }

    /// <summary>The events' day column as days since 1970-01-01.</summary>
    public string DayNumber { get; }

    public string Real { get; }

    /// <summary>A text field of the parameters object (both back ends read "parameters ->> 'name'" the same way).</summary>
    public static string Field(string name) => "(parameters ->> '" + name + "')";

    /// <summary>A numeric field of the parameters object, NULL when the device sent something else there.</summary>
    public string Number(string name) => _numberField(name);

    /// <summary>The events table as the dashboard's connection sees it (SQLite attaches the events database as "ev").</summary>
    public string Events { get; }

    /// <summary>The drop reports' table, likewise.</summary>
    public string Drops { get; }

    /// <summary>A day as the events' day column holds it.</summary>
    public object Day(DateOnly day) => IsPostgres ? day : day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A moment as the events' received_at column holds it.</summary>
    public object Moment(DateTimeOffset time) =>
        IsPostgres ? time.ToUniversalTime() : time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static int DayNumberOf(DateOnly day) => day.DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;

    public static DateOnly DayOf(int dayNumber) => DateOnly.FromDateTime(DateTime.UnixEpoch).AddDays(dayNumber);
}
