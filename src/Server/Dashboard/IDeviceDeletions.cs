namespace Server.Dashboard;

/// <summary>A player's data deleted on request: the device's events gone from the store and from every figure.</summary>
public interface IDeviceDeletions
{
    /// <summary>Deletes the device's events, drop reports and roll-up rows and records the request.</summary>
    Task<DeviceDeletion> DeleteDeviceAsync(string device, string requestedBy, CancellationToken cancellationToken);

    /// <summary>The deletions done, newest first.</summary>
    Task<IReadOnlyList<DeviceDeletion>> DeletionsAsync(int count, CancellationToken cancellationToken);
}

/// <summary>One deletion on request: when, which device, who asked, how many events went.</summary>
public sealed record DeviceDeletion(DateTimeOffset DeletedAt, string Device, string RequestedBy, long Events);
