/*
 * Parse splits the list and ParseOne checks each entry in turn: scheme, path, port, host, then
 * reach. The first bad entry throws ArgumentException and no endpoints are returned.
 * PublisherServer calls this before it builds the host, so a refused address stops the start
 * before the data folder is touched.
 */
using System.Globalization;
using System.Net;

namespace Server;

/// <summary>Turns the --urls text into endpoints, refusing anything beyond loopback unless public binding is allowed.</summary>
internal static class ListenAddresses
{
    public static IReadOnlyList<IPEndPoint> Parse(string urls, bool allowPublic)
    {
        ArgumentNullException.ThrowIfNull(urls);
        var endpoints = new List<IPEndPoint>();
        // Blank entries are dropped, so a text of only semicolons reaches the count check below.
        foreach (var raw in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            endpoints.Add(ParseOne(raw, allowPublic));
        if (endpoints.Count == 0) throw new ArgumentException("No address to listen on");
        return endpoints;
    }

    static IPEndPoint ParseOne(string url, bool allowPublic)
    {
        const string scheme = "http://";
        if (!url.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("Only http addresses are served: \"" + url + "\"");
        var rest = url[scheme.Length..].TrimEnd('/');
        if (rest.Contains('/', StringComparison.Ordinal))
            throw new ArgumentException("An address with a path is not served: \"" + url + "\"");

        var colon = rest.LastIndexOf(':');
        var closing = rest.LastIndexOf(']');
        // IPv6 hosts contain colons, so the port's colon must come after the bracket. "[::1]:5080"
        // has them at 5 and 4 and passes; "[::1]" has them at 2 and 4 and is refused.
        if (colon < 0 || colon < closing)
            throw new ArgumentException("The address needs a port: \"" + url + "\"");
        var host = rest[..colon].Trim('[', ']');
        var portText = rest[(colon + 1)..];
        // NumberStyles.None takes digits only, so a sign or space fails and only the upper bound
        // needs a check. Port 0 passes.
        if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > IPEndPoint.MaxPort)
            throw new ArgumentException("Bad port in \"" + url + "\"");

        IPAddress address;
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) address = IPAddress.Loopback;
        else if (host is "*" or "+") address = IPAddress.Any;
        else if (!IPAddress.TryParse(host, out address!))
            throw new ArgumentException("Give an IP address or localhost, not \"" + host + "\"");

        if (!IPAddress.IsLoopback(address) && !allowPublic)
            throw new ArgumentException("Refusing to listen on " + host + ": not a loopback address (pass --public to allow it)");
        return new IPEndPoint(address, port);
    }
}
