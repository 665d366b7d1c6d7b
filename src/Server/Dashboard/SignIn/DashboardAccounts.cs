namespace Server.Dashboard;

/// <summary>Account names as the command line and the sign-in form take them.</summary>
public static class DashboardAccounts
{
    /// <summary>The account of a server set up with a single password.</summary>
    public const string DefaultAccount = "publisher";
    public const int MaxNameLength = 40;

    /// <summary>The name, or an <see cref="ArgumentException"/> saying what a name may hold.</summary>
    public static string CheckName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var trimmed = name.Trim();
        if (!IsName(trimmed))
            throw new ArgumentException("--account: an account name is 1 to " + MaxNameLength + " letters, digits, '-', '_' or '.', not \"" + name + "\"");
        return trimmed;
    }

    public static bool IsName(string name) =>
        name.Length is > 0 and <= MaxNameLength && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');
}
