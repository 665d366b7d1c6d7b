using System.Net;
using Microsoft.AspNetCore.Http;

namespace Server.Protection;

/// <summary>
/// The host names the server answers to: the loopback names, IP addresses, and the names given with --host.
/// Anything else (a name an attacker's DNS points at this machine) is refused before any page runs, and a
/// state-changing request that names an Origin must come from this same host.
/// </summary>
internal sealed class HostAllowList
{
    static readonly string[] LoopbackNames = ["localhost"];
    readonly HashSet<string> _names;

    public HostAllowList(IEnumerable<string> extraNames)
    {
        _names = new HashSet<string>(LoopbackNames, StringComparer.OrdinalIgnoreCase);
        foreach (var name in extraNames) _names.Add(name.TrimEnd('.'));
    }

    /// <summary>An IP literal cannot be re-pointed by a DNS answer, so every one is taken; names must be on the list.</summary>
    public bool Allows(string? host)
    {
        if (string.IsNullOrEmpty(host)) return false;
        var name = host.Trim('[', ']').TrimEnd('.');
        return IPAddress.TryParse(name, out _) || _names.Contains(name);
    }

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var host = context.Request.Host;
        if (!host.HasValue || !Allows(host.Host))
        {
            await RefuseAsync(context, StatusCodes.Status421MisdirectedRequest, "This server does not answer to that host name.").ConfigureAwait(false);
            return;
        }
        if (ChangesState(context.Request.Method) && !FromThisHost(context.Request))
        {
            await RefuseAsync(context, StatusCodes.Status403Forbidden, "Refused: the request came from another site.").ConfigureAwait(false);
            return;
        }
        await next(context).ConfigureAwait(false);
    }

    static bool ChangesState(string method) => !(HttpMethods.IsGet(method) || HttpMethods.IsHead(method) || HttpMethods.IsOptions(method));

    /// <summary>Browsers name the Origin of every cross-site post; the game sends none, and neither do tools.</summary>
    static bool FromThisHost(HttpRequest request)
    {
        if (request.Headers["Sec-Fetch-Site"].ToString() is "cross-site" or "same-site") return false;
        var origins = request.Headers.Origin;
        if (origins.Count == 0) return true;
        if (origins.Count > 1 || !Uri.TryCreate(origins[0], UriKind.Absolute, out var origin)) return false;
        return string.Equals(origin.Authority, request.Host.Value, StringComparison.OrdinalIgnoreCase)
               || string.Equals(origin.Host + ":" + origin.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Host.Value, StringComparison.OrdinalIgnoreCase);
    }

    static async Task RefuseAsync(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.Headers.Connection = "close";
        await context.Response.WriteAsync(text, context.RequestAborted).ConfigureAwait(false);
    }
}
