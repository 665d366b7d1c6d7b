using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;

namespace Server.Dashboard;

/// <summary>
/// The sign-in cookie carries only a random key; what it stands for is kept here. A session ends at its absolute
/// end, on sign-out (its key is forgotten) and when the account's password changes or the account goes.
/// </summary>
public sealed class SessionTickets : ITicketStore
{
    public const string StampClaim = "password-stamp";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(12);

    readonly ISessionStore _sessions;
    readonly IAccountStore _accounts;
    readonly TimeProvider _clock;

    public SessionTickets(ISessionStore sessions, IAccountStore accounts, TimeProvider clock)
    {
        _sessions = sessions;
        _accounts = accounts;
        _clock = clock;
    }

    public static ClaimsPrincipal Principal(DashboardAccount account) => new(new ClaimsIdentity(
        [new Claim(ClaimTypes.Name, account.Name), new Claim(ClaimTypes.Role, RoleName(account.Role)), new Claim(StampClaim, account.Stamp)],
        CookieAuthenticationDefaults.AuthenticationScheme));

    public static string RoleName(DashboardRole role) => role == DashboardRole.Editor ? "editor" : "viewer";

    public Task<string> StoreAsync(AuthenticationTicket ticket)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var now = _clock.GetUtcNow();
        var name = ticket.Principal.Identity?.Name ?? "";
        var stamp = ticket.Principal.FindFirst(StampClaim)?.Value ?? "";
        _sessions.Add(key, new DashboardSession(name, stamp, now, now + Lifetime));
        return Task.FromResult(key);
    }

    // The end was fixed at sign-in: using a session never makes it longer.
    public Task RenewAsync(string key, AuthenticationTicket ticket) => Task.CompletedTask;

    public Task<AuthenticationTicket?> RetrieveAsync(string key)
    {
        var session = _sessions.Find(key);
        if (session == null) return Task.FromResult<AuthenticationTicket?>(null);
        var account = _accounts.Find(session.Account);
        if (account == null || account.Stamp != session.PasswordStamp)
        {
            _sessions.Remove(key);
            return Task.FromResult<AuthenticationTicket?>(null);
        }
        var properties = new AuthenticationProperties { IssuedUtc = session.SignedInAt, ExpiresUtc = session.EndsAt, AllowRefresh = false };
        return Task.FromResult<AuthenticationTicket?>(new AuthenticationTicket(Principal(account), properties, CookieAuthenticationDefaults.AuthenticationScheme));
    }

    public Task RemoveAsync(string key)
    {
        _sessions.Remove(key);
        return Task.CompletedTask;
    }
}
