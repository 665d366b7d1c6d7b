namespace Server.Dashboard;

/// <summary>One sign-in: whose, made under which password, and when it ends whatever happens.</summary>
public sealed record DashboardSession(string Account, string PasswordStamp, DateTimeOffset SignedInAt, DateTimeOffset EndsAt);
