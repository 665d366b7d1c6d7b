namespace Server.Dashboard;

/// <summary>Where sign-ins are kept, by a key only the browser holding the cookie knows.</summary>
public interface ISessionStore
{
    void Add(string key, DashboardSession session);
    DashboardSession? Find(string key);
    void Remove(string key);
}
