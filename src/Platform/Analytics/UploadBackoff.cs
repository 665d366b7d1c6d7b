namespace Platform;

/// <summary>
/// When to send again after the server did not take a batch: 2 s, doubling up to a minute, a quarter either
/// way at random so devices that lost the server together do not return together; a Retry-After from the
/// server (429, 503) is kept to when it is longer.
/// </summary>
public sealed class UploadBackoff
{
    public const double FirstSeconds = 2, MaxSeconds = 60;

    readonly Random _random;
    int _failures;

    public UploadBackoff(Random? random = null) => _random = random ?? Random.Shared;

    public int Failures => _failures;

    /// <summary>Seconds to wait after one more failure.</summary>
    public double Failed(double? retryAfterSeconds = null)
    {
        _failures++;
        var wait = Math.Min(MaxSeconds, FirstSeconds * Math.Pow(2, Math.Min(_failures - 1, 16)));
        wait *= 0.75 + 0.5 * _random.NextDouble();
        if (retryAfterSeconds is > 0) wait = Math.Max(wait, Math.Min(retryAfterSeconds.Value, 5 * MaxSeconds));
        return wait;
    }

    public void Succeeded() => _failures = 0;
}
