/*
 * Stores which A/B group a device has in each experiment, as rows of ab_assignments. Each
 * operation is a single statement on a command from the shared data source, so no transaction
 * spans two calls. AssignAsync never overwrites a row; moving a device to another group takes
 * ForgetAsync first, then AssignAsync.
 */
using Npgsql;

namespace Server.Shared;

/// <summary>The devices' A/B groups in the shared database: a device keeps its group whichever copy it reaches.</summary>
internal sealed class PostgresAbAssignments : IAbAssignments
{
    readonly NpgsqlDataSource _source;
    readonly TimeProvider _clock;

    public PostgresAbAssignments(NpgsqlDataSource source, TimeProvider clock)
    {
        _source = source;
        _clock = clock;
    }

    public async Task<int?> FindAsync(string experiment, string device, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("SELECT ab_group FROM ab_assignments WHERE device = $1 AND experiment = $2");
        // Parameters are positional: the device is $1 although the method takes the experiment
        // first.
        command.Parameters.Add(new NpgsqlParameter { Value = device });
        command.Parameters.Add(new NpgsqlParameter { Value = experiment });
        // No row gives null. The column must be a 4-byte integer, since a bigint would arrive as
        // long and read as no group.
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is int group ? group : null;
    }

    /// <summary>
    /// Returns the group to use, which may differ from the one passed in. A new row comes back
    /// through RETURNING; on a conflict that half is empty and the second SELECT reads the existing
    /// row. With 1 stored, asking for 2 returns 1. The conflict relies on a unique key over device
    /// and experiment.
    /// </summary>
    public async Task<int> AssignAsync(string experiment, string device, int group, CancellationToken cancellationToken)
    {
        // Two copies placing one device at once: the first row wins and both answer it.
        await using var command = _source.CreateCommand("""
            WITH placed AS (INSERT INTO ab_assignments (device, experiment, ab_group, assigned_at) VALUES ($1, $2, $3, $4)
                            ON CONFLICT DO NOTHING RETURNING ab_group)
            SELECT ab_group FROM placed UNION ALL SELECT ab_group FROM ab_assignments WHERE device = $1 AND experiment = $2 LIMIT 1
            """);
        command.Parameters.Add(new NpgsqlParameter { Value = device });
        command.Parameters.Add(new NpgsqlParameter { Value = experiment });
        command.Parameters.Add(new NpgsqlParameter { Value = group });
        // UtcDateTime has Kind Utc, which Npgsql sends as a timestamp with time zone.
        command.Parameters.Add(new NpgsqlParameter { Value = _clock.GetUtcNow().UtcDateTime });
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is int kept ? kept : group;
    }

    /// <summary>
    /// Removes the device from this experiment only; having no row is not an error.
    /// </summary>
    public async Task ForgetAsync(string experiment, string device, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("DELETE FROM ab_assignments WHERE device = $1 AND experiment = $2");
        command.Parameters.Add(new NpgsqlParameter { Value = device });
        command.Parameters.Add(new NpgsqlParameter { Value = experiment });
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Removes the device from all experiments and returns the number of rows deleted, 0 if it had
    /// none.
    /// </summary>
    public async Task<int> ForgetDeviceAsync(string device, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("DELETE FROM ab_assignments WHERE device = $1");
        command.Parameters.Add(new NpgsqlParameter { Value = device });
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// A group without devices has no entry: five devices in group 0 and three in group 2 give {0:
    /// 5, 2: 3}, so callers must read a missing key as zero.
    /// </summary>
    public async Task<IReadOnlyDictionary<int, long>> CountByGroupAsync(string experiment, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("SELECT ab_group, count(*) FROM ab_assignments WHERE experiment = $1 GROUP BY ab_group");
        command.Parameters.Add(new NpgsqlParameter { Value = experiment });
        var counts = new Dictionary<int, long>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false)) counts[reader.GetInt32(0)] = reader.GetInt64(1);
        return counts;
    }

    // The shared database outlives the copy.
    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
