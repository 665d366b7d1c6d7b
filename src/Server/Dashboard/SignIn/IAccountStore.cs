namespace Server.Dashboard;

/// <summary>Where the dashboard's accounts are kept.</summary>
public interface IAccountStore
{
    /// <summary>The account as it stands now (a password changed elsewhere is seen), or null.</summary>
    DashboardAccount? Find(string name);

    /// <summary>Whether anyone can sign in at all.</summary>
    bool HasAny();

    /// <summary>Adds the account or replaces the one of that name.</summary>
    void Save(DashboardAccount account);
}
