namespace Server.Dashboard;

/// <summary>The figures the dashboard shows, computed by the event store's database. Days are UTC.</summary>
public interface IDashboardData
{
    /// <summary>How recent the figures are, in a line for the page.</summary>
    string Freshness { get; }

    Task<IReadOnlyList<DayFigures>> DaysAsync(int lastDays, DashboardFilter filter, CancellationToken cancellationToken);
    Task<IReadOnlyList<RecentEvent>> RecentEventsAsync(int count, CancellationToken cancellationToken);
    Task<IReadOnlyList<FunnelLevel>> FunnelAsync(DashboardFilter filter, CancellationToken cancellationToken);
    /// <summary>Groups that have devices, plus the figures of each.</summary>
    Task<IReadOnlyList<GroupFigures>> GroupsAsync(DashboardFilter filter, CancellationToken cancellationToken);
    Task<IReadOnlyList<RetentionCohort>> RetentionAsync(DashboardFilter filter, CancellationToken cancellationToken);
    Task<IReadOnlyList<AdPlaceFigures>> AdPlacesAsync(DashboardFilter filter, CancellationToken cancellationToken);
}
