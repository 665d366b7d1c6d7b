namespace Server.Dashboard;

/// <summary>What a signed-in account may do: look at every page, or also change what players are served.</summary>
public enum DashboardRole
{
    Viewer,
    Editor,
}
