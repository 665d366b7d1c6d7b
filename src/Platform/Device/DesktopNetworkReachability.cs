using System.Net.NetworkInformation;

namespace Platform;

/// <summary>Reachable when any network interface other than loopback is up.</summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    public bool IsReachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }
}
