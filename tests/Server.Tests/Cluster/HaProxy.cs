/*
 * Puts one HAProxy process in front of server copies for a test. Start writes a configuration into
 * a new temporary folder, with a server line for each backend port, and launches the given program
 * on it through ClusterProcess. Requests then go to Address, and Output gives what the proxy
 * printed. The instance owns both process and folder, and Dispose gives them up in that order.
 */
using System.Globalization;
using System.Text;

namespace Server.Tests.Cluster;

/// <summary>
/// The distribution's HAProxy in front of the copies, on loopback: round robin, quick health checks, and a request
/// whose copy died before answering sent to another (the ids make a batch sent twice land once).
/// </summary>
public sealed class HaProxy : IDisposable
{
    readonly ClusterProcess _process;
    readonly string _folder;

    HaProxy(ClusterProcess process, string folder, int port)
    {
        _process = process;
        _folder = folder;
        Address = new Uri("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/");
    }

    public Uri Address { get; }

    public string Output => _process.Output;

    public static HaProxy Start(string haproxy, IReadOnlyList<int> backendPorts)
    {
        var folder = Directory.CreateTempSubdirectory("pothole-haproxy-").FullName;
        // The port is free again once this returns, so it has to be bound soon, before another
        // process takes it.
        var port = ClusterProcess.FreePort();
        var config = new StringBuilder($"""
            global
                maxconn 4000
            defaults
                mode http
                timeout connect 2s
                timeout client 60s
                timeout server 60s
                retries 3
                option redispatch 1
                retry-on conn-failure empty-response response-timeout
            frontend publisher
                bind 127.0.0.1:{port}
                default_backend copies
            backend copies
                balance roundrobin
                option httpchk
                http-check send meth GET uri / ver HTTP/1.1 hdr Host 127.0.0.1
                default-server check inter 250ms fall 1 rise 2

            """);
        for (var i = 0; i < backendPorts.Count; i++)
            config.Append(CultureInfo.InvariantCulture, $"    server copy{i} 127.0.0.1:{backendPorts[i]}\n");
        var path = Path.Combine(folder, "haproxy.cfg");
        File.WriteAllText(path, config.ToString());
        // -db keeps HAProxy in the foreground, so the process held here is the one to kill.
        return new HaProxy(ClusterProcess.Start(haproxy, ["-f", path, "-db"]), folder, port);
    }

    public void Dispose()
    {
        _process.Dispose();
        ScratchFolder.Remove(_folder);
    }
}
