namespace Server;

/// <summary>
/// Who an edit of ab.json moves. Weights never move anyone; in the same experiment the devices of a group the edit
/// removes, or whose place now holds a group of another name, get other values; under a new experiment name every
/// device that had a group is placed again.
/// </summary>
internal sealed class AbMoves : Dashboard.IAbMoves
{
    readonly IAbAssignments _assignments;

    public AbMoves(IAbAssignments assignments) => _assignments = assignments;

    public async Task<long> PlayersMovedAsync(string servedTable, string editedTable, CancellationToken cancellationToken)
    {
        if (!AbGroups.TryParse(servedTable, out var served, out _) || !AbGroups.TryParse(editedTable, out var edited, out _)) return 0;
        var counts = await _assignments.CountByGroupAsync(served.Experiment, cancellationToken).ConfigureAwait(false);
        if (served.Experiment != edited.Experiment) return counts.Values.Sum();
        long moved = 0;
        foreach (var (group, devices) in counts)
        {
            var gone = group >= edited.Groups.Count;
            var renamed = !gone && group < served.Groups.Count && served.Groups[group].Name != edited.Groups[group].Name;
            if (gone || renamed) moved += devices;
        }
        return moved;
    }
}
