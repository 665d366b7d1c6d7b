namespace Engine;

/// <summary>Whether the device reports some way to reach the internet.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}
