namespace Server.Dashboard;

/// <summary>How many players who already have an A/B group an edit of ab.json would put in another one.</summary>
public interface IAbMoves
{
    Task<long> PlayersMovedAsync(string servedTable, string editedTable, CancellationToken cancellationToken);
}
