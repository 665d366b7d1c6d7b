/*
 * Splits the address text at semicolons and checks each piece in turn: scheme, path, port, host,
 * then whether the host is loopback. The first piece that fails throws an ArgumentException, so a
 * caller gets either the whole list or nothing. No name is looked up; only localhost, the two
 * wildcards and IP literals are understood.
 */
using System.Globalization;
using System.Net;

namespace Server;

/// <summary>One address to listen on, and whether it is served over TLS.</summary>
internal sealed record ListenAddress(IPEndPoint EndPoint, bool Https);

/// <summary>Turns the --urls text into endpoints, refusing anything beyond loopback unless public binding is allowed.</summary>
internal static class ListenAddresses
{
    public static IReadOnlyList<IPEndPoint> Parse(string urls, bool allowPublic) => ParseWithScheme(urls, allowPublic).Select(a => a.EndPoint).ToList();

    public static IReadOnlyList<ListenAddress> ParseWithScheme(string urls, bool allowPublic)
    {
        ArgumentNullException.ThrowIfNull(urls);
        var endpoints = new List<ListenAddress>();
        foreach (var raw in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            endpoints.Add(ParseOne(raw, allowPublic));
        if (endpoints.Count == 0) throw new ArgumentException("No address to listen on");
        return endpoints;
    }

    static ListenAddress ParseOne(string url, bool allowPublic)
    {
        var https = url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        if (!https && !url.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("Only http and https addresses are served: \"" + url + "\"");
        var rest = url[(https ? "https://" : "http://").Length..].TrimEnd('/');
        if (rest.Contains('/', StringComparison.Ordinal))
            throw new ArgumentException("An address with a path is not served: \"" + url + "\"");

        // The last colon must come after any closing bracket, or it belongs to an IPv6 address. In
        // "[::1]" the colon is at 2 and the bracket at 4, so the port is missing; in "[::1]:80"
        // the colon at 5 splits host from port.
        var colon = rest.LastIndexOf(':');
        var closing = rest.LastIndexOf(']');
        if (colon < 0 || colon < closing)
            throw new ArgumentException("The address needs a port: \"" + url + "\"");
        var host = rest[..colon].Trim('[', ']');
        var portText = rest[(colon + 1)..];
        // NumberStyles.None takes digits only, so a sign or a blank fails. Port 0 passes and
        // leaves the choice of a free port to the system.
        if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > IPEndPoint.MaxPort)
            throw new ArgumentException("Bad port in \"" + url + "\"");

        IPAddress address;
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) address = IPAddress.Loopback;
        else if (host is "*" or "+") address = IPAddress.Any;
        else if (!IPAddress.TryParse(host, out address!))
            throw new ArgumentException("Give an IP address or localhost, not \"" + host + "\"");

        // An IPv4 address written the IPv6 way is the IPv4 address (a socket bound to the mapped form fails).
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (!IPAddress.IsLoopback(address) && !allowPublic)
            throw new ArgumentException("Refusing to listen on " + host + ": not a loopback address (pass --public to allow it)");
        return new ListenAddress(new IPEndPoint(address, port), https);
    }
}
