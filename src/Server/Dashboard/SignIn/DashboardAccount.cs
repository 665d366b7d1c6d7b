using System.Security.Cryptography;
using System.Text;

namespace Server.Dashboard;

/// <summary>A named dashboard account: its role and the salted hash of its password.</summary>
public sealed record DashboardAccount(string Name, DashboardRole Role, string PasswordHash)
{
    /// <summary>Changes whenever the password does: a session made under another stamp is over.</summary>
    public string Stamp => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(PasswordHash)), 0, 12);
}
