using System.Net.NetworkInformation;
using Engine;

namespace Platform;

/// <summary>Reachable when any network interface other than loopback is up.</summary>
/// <remarks>
/// Asking the system walks /proc and /sys and allocates about 150 KB each time, too much for a check the
/// analytics flush makes every few seconds of a run. The answer is read once and then kept until the system
/// reports an address or availability change.
/// </remarks>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    static readonly object Gate = new();
    static bool _subscribed;
    static volatile bool _stale = true;
    static volatile bool _reachable;
    static volatile bool _alwaysAsk;

    public bool IsReachable
    {
        get
        {
            if (_stale) Refresh();
            return _reachable;
        }
    }

    static void Refresh()
    {
        lock (Gate)
        {
            if (!_subscribed) Subscribe();
            _stale = false;
            _reachable = AskTheSystem();
        }
    }

    static void Subscribe()
    {
        _subscribed = true;
        try
        {
            NetworkChange.NetworkAddressChanged += (_, _) => _stale = true;
            NetworkChange.NetworkAvailabilityChanged += (_, e) => _reachable = e.IsAvailable;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            // No change notices here: ask every time, as before.
            Log.Warning($"Network: no change notices from the system ({e.Message}); reachability is asked each time");
            _alwaysAsk = true;
        }
    }

    static bool AskTheSystem()
    {
        if (_alwaysAsk) _stale = true;
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }
}
