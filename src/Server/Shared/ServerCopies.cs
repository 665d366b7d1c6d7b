using Microsoft.Extensions.Logging;
using Npgsql;

namespace Server.Shared;

/// <summary>
/// How many copies of the server are up on the shared database: each writes a heartbeat every
/// <see cref="BeatEvery"/>, and a copy not heard from for <see cref="GoneAfter"/> no longer counts.
/// Alone (SQLite, or before the first beat) the count is 1.
/// </summary>
internal sealed class ServerCopies : IAsyncDisposable
{
    public static readonly TimeSpan BeatEvery = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan GoneAfter = TimeSpan.FromSeconds(7);

    readonly NpgsqlDataSource? _source;
    readonly Guid _id = Guid.CreateVersion7();
    readonly CancellationTokenSource _stop = new();
    ILogger? _log;
    Task? _loop;
    int _count = 1;

    /// <param name="source">The shared database; null for a server with a database of its own.</param>
    public ServerCopies(NpgsqlDataSource? source) => _source = source;

    /// <summary>Beats once (so the count is right before the first request) and then in the background.</summary>
    public async Task StartAsync(ILogger log, CancellationToken cancellationToken)
    {
        if (_source == null) return;
        _log = log;
        await BeatAsync(cancellationToken).ConfigureAwait(false);
        _loop = LoopAsync();
    }

    /// <summary>Copies up now, this one included.</summary>
    public int Count => Volatile.Read(ref _count);

    async Task BeatAsync(CancellationToken cancellationToken)
    {
        // One statement: the beat, the cleanup of copies long gone, and the others seen lately (this one counts itself).
        await using var command = _source!.CreateCommand("""
            WITH beat AS (INSERT INTO server_copies (id, started_at, seen_at) VALUES ($1, now(), now())
                              ON CONFLICT (id) DO UPDATE SET seen_at = now() RETURNING id),
                 gone AS (DELETE FROM server_copies WHERE seen_at < now() - interval '1 hour' RETURNING id)
            SELECT 1 + count(*) FROM server_copies WHERE seen_at > now() - $2::interval AND id <> $1
            """);
        command.Parameters.Add(new NpgsqlParameter { Value = _id });
        command.Parameters.Add(new NpgsqlParameter { Value = GoneAfter });
        var count = Convert.ToInt32(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
        var before = Interlocked.Exchange(ref _count, Math.Max(1, count));
        if (before != count && _loop != null) _log?.LogInformation("{Count} server copies share the database now", count);
    }

    async Task LoopAsync()
    {
        using var timer = new PeriodicTimer(BeatEvery, TimeProvider.System);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false))
            {
                try
                {
                    await BeatAsync(_stop.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException)
                {
                    // The last count stands until the database answers again.
                    _log?.LogWarning("The server's heartbeat could not be written: {Reason}", e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        if (_loop != null) await _loop.ConfigureAwait(false);
        if (_source != null)
        {
            // A copy that stops on purpose leaves at once; a killed one after GoneAfter.
            try
            {
                await using var command = _source.CreateCommand("DELETE FROM server_copies WHERE id = $1");
                command.Parameters.Add(new NpgsqlParameter { Value = _id });
                await command.ExecuteNonQueryAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException)
            {
            }
        }
        _stop.Dispose();
    }
}
