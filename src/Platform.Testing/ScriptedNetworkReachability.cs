using Engine;

namespace Platform.Testing;

/// <summary>Reachability a test switches on and off.</summary>
public sealed class ScriptedNetworkReachability : INetworkReachability
{
    public bool IsReachable { get; set; } = true;
}
