/*
 * Carries the figures of one load run from LoadRun to the console, where ToString lays them out as
 * one aligned, culture-independent line; the event rate counts only batches that were answered
 * with success.
 */
using System.Globalization;

namespace ServerLoad;

public sealed record LoadResult(int Clients, int BatchSize, double Offered, long Batches, long Events, int Failures, TimeSpan Elapsed, double P50Ms, double P99Ms)
{
    public double EventsPerSecond => Events / Elapsed.TotalSeconds;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Clients,5} clients  batches of {BatchSize}  offered {(Offered > 0 ? Offered.ToString("0", CultureInfo.InvariantCulture) : "max"),6}: {EventsPerSecond,7:0} events/s  p50 {P50Ms,7:0.0} ms  p99 {P99Ms,7:0.0} ms  ({Batches} batches, {Failures} failed, {Elapsed.TotalSeconds:0.0} s)");
}
