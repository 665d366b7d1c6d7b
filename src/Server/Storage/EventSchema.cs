/*
 * Holds the SQL the two event stores run: one schema script per back end, the shared query texts,
 * and builders for the two insert commands SQLite reuses. Each store runs its script in
 * InitializeAsync and later appends its own WHERE clause to the select text. Order is a contract
 * here, because rows are read and SQLite parameters are filled by position.
 */
using Microsoft.Data.Sqlite;

namespace Server;

/// <summary>
/// The events table, the same columns on both back ends (see the README's "Event store" section):
/// id (device-made UUID v7, the idempotency key), device, session, name, level (progression events),
/// ab_group (from "group_N"), parameters (the event's other fields as a JSON object), client_time,
/// day (UTC day of the id) and received_at. event_drops counts what devices dropped before sending.
/// </summary>
internal static class EventSchema
{
    /// <summary>
    /// Ids, days and times are text, so ORDER BY id and the day range in CountByDay compare
    /// strings; this works because SqliteEventStore writes them in fixed-width formats.
    /// </summary>
    public const string Sqlite = """
        CREATE TABLE IF NOT EXISTS events (
            id TEXT NOT NULL PRIMARY KEY,
            device TEXT NOT NULL,
            session TEXT NOT NULL,
            name TEXT NOT NULL,
            level TEXT,
            ab_group INTEGER,
            parameters TEXT NOT NULL,
            client_time TEXT,
            day TEXT NOT NULL,
            received_at TEXT NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS events_day_name_level ON events (day, name, level);
        CREATE INDEX IF NOT EXISTS events_device ON events (device, id);
        CREATE TABLE IF NOT EXISTS event_drops (
            device TEXT NOT NULL,
            first_event TEXT NOT NULL,
            dropped INTEGER NOT NULL,
            received_at TEXT NOT NULL,
            PRIMARY KEY (device, first_event)
        ) WITHOUT ROWID;
        """;

    /// <summary>
    /// PostgreSQL demands the partition column in the primary key, so an id is unique only together
    /// with its day. The default partition takes days that have no partition of their own.
    /// </summary>
    public const string Postgres = """
        CREATE TABLE IF NOT EXISTS events (
            id uuid NOT NULL,
            device text NOT NULL,
            session text NOT NULL,
            name text NOT NULL,
            level text,
            ab_group integer,
            parameters jsonb NOT NULL,
            client_time timestamptz,
            day date NOT NULL,
            received_at timestamptz NOT NULL,
            PRIMARY KEY (day, id)
        ) PARTITION BY RANGE (day);
        CREATE TABLE IF NOT EXISTS events_default PARTITION OF events DEFAULT;
        CREATE INDEX IF NOT EXISTS events_day_name_level ON events (day, name, level);
        CREATE INDEX IF NOT EXISTS events_device ON events (device, id);
        CREATE TABLE IF NOT EXISTS event_drops (
            device text NOT NULL,
            first_event uuid NOT NULL,
            dropped integer NOT NULL,
            received_at timestamptz NOT NULL,
            PRIMARY KEY (device, first_event)
        );
        """;

    /// <summary>
    /// Both Read methods pick columns 0 to 9 by position, so a column added or moved here must
    /// change there too.
    /// </summary>
    public const string SelectColumns =
        "SELECT id, device, session, name, level, ab_group, parameters, client_time, day, received_at FROM events";

    public const string CountByDay =
        "SELECT day, name, COUNT(*), COUNT(DISTINCT device) FROM events WHERE day >= @from AND day <= @to GROUP BY day, name ORDER BY day, name";

    /// <summary>
    /// The caller sets the values and the transaction, and disposes the command. An id already
    /// stored affects 0 rows, which is how Insert counts re-sent events.
    /// </summary>
    public static SqliteCommand SqliteInsert(SqliteConnection connection)
    {
        var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO events (id, device, session, name, level, ab_group, parameters, client_time, day, received_at)
            VALUES ($id, $device, $session, $name, $level, $group, $parameters, $client, $day, $received)
            ON CONFLICT (id) DO NOTHING
            """;
        // SqliteEventStore.Insert fills these by index, so their order matters: $group is 5 and
        // $received is 9.
        foreach (var name in (string[])["$id", "$device", "$session", "$name", "$level", "$group", "$parameters", "$client", "$day", "$received"])
            command.Parameters.Add(new SqliteParameter(name, null));
        return command;
    }

    /// <summary>
    /// Also filled by index; a conflict on device and first event keeps the report stored first.
    /// </summary>
    public static SqliteCommand SqliteInsertDrop(SqliteConnection connection)
    {
        var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO event_drops (device, first_event, dropped, received_at) VALUES ($device, $first, $dropped, $received) ON CONFLICT DO NOTHING";
        foreach (var name in (string[])["$device", "$first", "$dropped", "$received"])
            command.Parameters.Add(new SqliteParameter(name, null));
        return command;
    }
}
