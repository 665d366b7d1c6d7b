using System.Collections.Concurrent;

namespace Server.Dashboard;

/// <summary>
/// Failed sign-ins, per address and per account. Each failure makes the next answer slower; past
/// <see cref="LockAfter"/> failures within <see cref="Window"/> the address or account is locked for the rest of it,
/// right password or not. A sign-in that succeeds clears its address and account.
/// </summary>
public sealed class SignInThrottle
{
    public const int LockAfter = 10;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(15);
    static readonly TimeSpan LongestDelay = TimeSpan.FromSeconds(5);
    // A bound on the memory a crowd of addresses can take; the table is cleared of old entries when it is reached.
    const int MaxTracked = 100_000;

    readonly ConcurrentDictionary<string, Failures> _failures = new(StringComparer.Ordinal);
    readonly TimeProvider _clock;
    readonly TimeSpan _step;

    public SignInThrottle(TimeProvider clock, TimeSpan delayStep)
    {
        _clock = clock;
        _step = delayStep;
    }

    sealed record Failures(int Count, DateTimeOffset First);

    /// <summary>The message that refuses this attempt before its password is looked at, or null.</summary>
    public string? Locked(string address, string account)
    {
        var now = _clock.GetUtcNow();
        if (LockedUntil(AddressKey(address), now) is { } byAddress)
            return "Too many failed sign-ins from this address. Try again after " + Clock(byAddress) + " UTC.";
        if (LockedUntil(AccountKey(account), now) is { } byAccount)
            return "Too many failed sign-ins to this account. Try again after " + Clock(byAccount) + " UTC.";
        return null;
    }

    /// <summary>Counts a failure and says how long to hold its answer.</summary>
    public TimeSpan Failed(string address, string account)
    {
        var now = _clock.GetUtcNow();
        if (_failures.Count >= MaxTracked)
            foreach (var old in _failures.Where(p => now - p.Value.First >= Window).Select(p => p.Key).ToList()) _failures.TryRemove(old, out _);
        var count = Math.Max(Count(AddressKey(address), now), Count(AccountKey(account), now));
        var delay = _step * count;
        return delay < LongestDelay ? delay : LongestDelay;
    }

    public void Succeeded(string address, string account)
    {
        _failures.TryRemove(AddressKey(address), out _);
        _failures.TryRemove(AccountKey(account), out _);
    }

    int Count(string key, DateTimeOffset now) =>
        _failures.AddOrUpdate(key, _ => new Failures(1, now), (_, f) => now - f.First >= Window ? new Failures(1, now) : f with { Count = f.Count + 1 }).Count;

    DateTimeOffset? LockedUntil(string key, DateTimeOffset now) =>
        _failures.TryGetValue(key, out var f) && f.Count >= LockAfter && now - f.First < Window ? f.First + Window : null;

    static string AddressKey(string address) => "a:" + address;
    static string AccountKey(string account) => "u:" + account;
    static string Clock(DateTimeOffset time) => time.UtcDateTime.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture);
}
