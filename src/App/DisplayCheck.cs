using System.Globalization;
using System.Net.Sockets;

namespace PotholeRush;

/// <summary>
/// Whether the window can be opened at all: on Linux and the BSDs the window library needs an X display (Wayland
/// desktops provide one). DISPLAY naming a display nobody serves is no display either: the window library would
/// crash inside window creation, so the X server is knocked on first (its socket, or its TCP port for a remote one).
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "No display: start with --headless, or set DISPLAY";
    public const int NoDisplayExitCode = 2;

    static readonly TimeSpan ProbeTime = TimeSpan.FromSeconds(3);

    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return false;
        return Answers(display);
    }

    /// <summary>Whether an X server answers at <paramref name="display"/> ("[host]:number[.screen]"); an unreadable name is tried by the window library itself.</summary>
    public static bool Answers(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return true;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out var number)) return true;
        if (host.Length == 0 || host == "unix")
        {
            var socket = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
            // Linux X servers also listen on the abstract name, which outlives a removed socket file
            return Connects(new UnixDomainSocketEndPoint(socket)) || (OperatingSystem.IsLinux() && Connects(new UnixDomainSocketEndPoint("\0" + socket)));
        }
        if (host.StartsWith('/')) return true; // a launchd-style path: left to the window library
        return ConnectsTcp(host, 6000 + number);
    }

    static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException) { return false; }
    }

    static bool ConnectsTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(ProbeTime) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException) { return false; }
    }
}
