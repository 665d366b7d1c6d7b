/*
 * Serves canned answers over real loopback sockets, so that client code can meet slow, broken,
 * huge and missing responses. The constructor binds a free port and starts an accept loop in the
 * background; the loop hands each request to its own pool task, where the path picks the answer.
 * Requests can therefore overlap, and the state they share, the /flaky counter and the list of
 * held requests, is changed through Interlocked or under a lock. Dispose aborts the held requests
 * and closes the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Framework.Tests.Net;

/// <summary>
/// A real HTTP server on 127.0.0.1 with a few fixed routes: /ok, /empty (204), /missing (404),
/// /hang (never answers), /bom, /echo (method, content type, headers and body back), /flaky (500 then 200),
/// /endless (a body without end), /redirect?to=URL (302 there), /big (50 MB with its length), /big-chunked (50 MB without), /cut (ends before its length).
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly CancellationTokenSource _stop = new();
    readonly List<HttpListenerContext> _held = new();
    /// <summary>
    /// Counts over the server's whole life, so a test that needs the first failure again needs a
    /// new server.
    /// </summary>
    int _flakyCalls;

    public TestHttpServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. It is released before returning
    /// because the caller has to bind it itself.
    /// </summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // The wait does not watch _stop. Closing the listener makes it throw one of the
            // exceptions below, and that is how a waiting loop ends.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so a long answer such as /endless does not keep the loop from accepting
            // the next request.
            _ = Task.Run(() => Answer(context));
        }
    }

    void Answer(HttpListenerContext c)
    {
        var path = c.Request.Url!.AbsolutePath;
        switch (path)
        {
            case "/ok": Send(c, 200, Encoding.UTF8.GetBytes("hello")); break;
            case "/empty": Send(c, 204, Array.Empty<byte>()); break;
            case "/missing": Send(c, 404, Encoding.UTF8.GetBytes("nope")); break;
            // The UTF-8 byte order mark comes before the JSON, so the body is 10 bytes: 3 for the
            // mark and 7 for the text.
            case "/bom": Send(c, 200, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes("{\"a\":1}")).ToArray()); break;
            case "/flaky":
                if (Interlocked.Increment(ref _flakyCalls) == 1) Send(c, 500, Encoding.UTF8.GetBytes("try again"));
                else Send(c, 200, Encoding.UTF8.GetBytes("second"));
                break;
            case "/echo":
                using (var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8))
                {
                    var body = reader.ReadToEnd();
                    // A header that was not sent becomes an empty field, so the positions hold: a
                    // bare GET gives "GET|||||".
                    var text = $"{c.Request.HttpMethod}|{c.Request.ContentType}|{c.Request.Headers["Accept"]}|{c.Request.Headers["Cache-Control"]}|{c.Request.Headers["X-Game"]}|{body}";
                    Send(c, 200, Encoding.UTF8.GetBytes(text));
                }
                break;
            case "/endless": Stream(c, long.MaxValue, announce: false); break;
            case "/big": Stream(c, BigBytes, announce: true); break;
            case "/big-chunked": Stream(c, BigBytes, announce: false); break;
            case "/cut":
                try
                {
                    // Promises 1000 bytes and sends 9. The flush and the pause let those 9 reach
                    // the client before Abort drops the connection; Close would be an orderly end
                    // instead.
                    c.Response.ContentLength64 = 1000;
                    c.Response.OutputStream.Write(Encoding.UTF8.GetBytes("only part"));
                    c.Response.OutputStream.Flush();
                    Thread.Sleep(100);
                    c.Response.Abort();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
                break;
            case "/redirect":
                try
                {
                    c.Response.StatusCode = 302;
                    c.Response.RedirectLocation = c.Request.QueryString["to"];
                    c.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
                break;
            case "/hang":
                // Holding the context keeps the request open and unanswered until Dispose aborts
                // it.
                lock (_held) _held.Add(c);
                break;
            default: Send(c, 404, Array.Empty<byte>()); break;
        }
    }

    public const long BigBytes = 50L * 1024 * 1024;

    /// <summary>Writes 'x' until <paramref name="length"/> bytes or until the client goes away.</summary>
    static void Stream(HttpListenerContext c, long length, bool announce)
    {
        var chunk = Enumerable.Repeat((byte)'x', 64 * 1024).ToArray();
        try
        {
            c.Response.StatusCode = 200;
            if (announce) c.Response.ContentLength64 = length;
            else c.Response.SendChunked = true;
            // Min trims the last chunk when the length is no multiple of 64 KB; BigBytes is
            // exactly 800 chunks. For /endless the loop ends in practice through the exception a
            // write throws once the client has gone.
            for (long sent = 0; sent < length; sent += chunk.Length)
                c.Response.OutputStream.Write(chunk, 0, (int)Math.Min(chunk.Length, length - sent));
            c.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException) { }
    }

    static void Send(HttpListenerContext c, int code, byte[] body)
    {
        try
        {
            c.Response.StatusCode = code;
            // A 204 response has no body and must not announce a length.
            if (code != 204) c.Response.ContentLength64 = body.Length;
            c.Response.OutputStream.Write(body);
            c.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        lock (_held) foreach (var c in _held) { try { c.Response.Abort(); } catch (ObjectDisposedException) { } }
        _listener.Close();
        _stop.Dispose();
    }
}
