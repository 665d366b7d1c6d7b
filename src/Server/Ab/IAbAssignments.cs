namespace Server;

/// <summary>The A/B group each device was given in each experiment, kept so an edit of the weights never moves it.</summary>
public interface IAbAssignments : IAsyncDisposable
{
    /// <summary>The device's group in the experiment, or null when it has none yet.</summary>
    Task<int?> FindAsync(string experiment, string device, CancellationToken cancellationToken);

    /// <summary>Gives the device <paramref name="group"/> unless it got one meanwhile; answers the group it has.</summary>
    Task<int> AssignAsync(string experiment, string device, int group, CancellationToken cancellationToken);

    /// <summary>Takes the device's group away (its group left the table), so it can be placed again.</summary>
    Task ForgetAsync(string experiment, string device, CancellationToken cancellationToken);

    /// <summary>Takes the device's groups in every experiment away (its data deleted on request); how many went.</summary>
    Task<int> ForgetDeviceAsync(string device, CancellationToken cancellationToken);

    /// <summary>The experiment's devices per group.</summary>
    Task<IReadOnlyDictionary<int, long>> CountByGroupAsync(string experiment, CancellationToken cancellationToken);
}
