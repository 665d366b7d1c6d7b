/*
 * Checks that the dashboard's session cookie is marked secure when the browser's side of the
 * connection is HTTPS, and that forwarded headers count only when they come from a trusted proxy.
 * TLS is tried three ways: served by the server from PEM files, ended by a real haproxy process,
 * and merely claimed in a header by the test client. The sign-in tests save a password in a folder
 * first and then start the server on that folder. The last test applies the same trust rule to
 * rate limits.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Server.Dashboard;

namespace Server.Tests;

/// <summary>Sign-in over TLS, served directly from PEM files or by a reverse proxy whose forwarded headers are taken only from it.</summary>
public sealed class HttpsAndProxyTests
{
    /// <summary>
    /// Saved by the tests and then used to sign in, so both sides must keep using this one value.
    /// </summary>
    const string Password = "correct horse battery";

    /// <summary>
    /// Writes a throwaway certificate and its private key as two PEM files into the folder and
    /// returns their paths. Clients have to accept any certificate, since nothing vouches for a
    /// self-signed one.
    /// </summary>
    static (string Cert, string Key) SelfSigned(string folder)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // The tests connect to an IP address, so the certificate names it as an address entry and
        // not as a DNS name.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Validity starts a day back, so a small clock difference can't make the certificate not
        // yet valid.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        var certPath = Path.Combine(folder, "cert.pem");
        var keyPath = Path.Combine(folder, "key.pem");
        File.WriteAllText(certPath, certificate.ExportCertificatePem());
        // The certificate PEM holds only the public half, so the key is exported on its own.
        File.WriteAllText(keyPath, key.ExportPkcs8PrivateKeyPem());
        return (certPath, keyPath);
    }

    /// <summary>
    /// Returns the whole header line, attributes included, so callers can look for "; secure". No
    /// Set-Cookie at all gives an empty string; cookies without exactly one of this name make
    /// Single throw.
    /// </summary>
    static string SessionCookieHeader(HttpResponseMessage answer) =>
        answer.Headers.TryGetValues("Set-Cookie", out var cookies) ? cookies.Single(c => c.StartsWith("pr-dashboard=", StringComparison.Ordinal)) : "";

    [Fact]
    public async Task HttpsFromPemFiles_SignsInWithASecureCookie()
    {
        var folder = Directory.CreateTempSubdirectory("publisher-https-").FullName;
        var (cert, key) = SelfSigned(folder);
        // The password goes into the same folder the server is started on, so it is there when the
        // sign-in is checked.
        DashboardPassword.Save(folder, Password);
        await using var run = await ServerRun.StartAsync(o =>
        {
            o.Urls = "https://127.0.0.1:0";
            o.Public = true;
            o.HttpsCertificatePath = cert;
            o.HttpsKeyPath = key;
        }, folder);
        Assert.Equal("https", run.Server.Address.Scheme);
        using var client = new DashboardClient(run.Server.Address, acceptAnyCertificate: true);

        using var answer = await client.SignInAsync("publisher", Password);

        // The client must hand back the redirect itself; if it followed it, this would see the
        // status of the page behind it.
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        Assert.Contains("; secure", SessionCookieHeader(answer), StringComparison.OrdinalIgnoreCase);
        Assert.Equal(HttpStatusCode.OK, (await client.Http.GetAsync("dashboard")).StatusCode);
    }

    [SkippableFact]
    public async Task BehindHaproxy_TerminatingTls_TheSignInCookieIsSecure()
    {
        var haproxy = new[] { "/usr/sbin/haproxy", "/usr/bin/haproxy" }.FirstOrDefault(File.Exists);
        // A machine without haproxy reports the test as skipped, not as passed or failed.
        Skip.If(haproxy == null, "haproxy is not installed");
        var folder = Directory.CreateTempSubdirectory("publisher-haproxy-").FullName;
        var (cert, key) = SelfSigned(folder);
        var bundle = Path.Combine(folder, "haproxy.pem");
        // The crt setting in the configuration below points at one file, so certificate and key
        // are joined in it.
        File.WriteAllText(bundle, File.ReadAllText(cert) + "\n" + File.ReadAllText(key) + "\n");
        DashboardPassword.Save(folder, Password);
        await using var run = await ServerRun.StartAsync(o =>
        {
            o.Public = true;
            o.TrustedProxies.Add(IPAddress.Loopback);
        }, folder);
        var port = FreePort();
        var config = Path.Combine(folder, "haproxy.cfg");
        // The link from haproxy to the server is plain HTTP, so X-Forwarded-Proto is the server's
        // only sign that the browser used HTTPS. The raw string ends without a line break, and
        // haproxy wants one after its last line, hence the added "\n".
        File.WriteAllText(config, $"""
            defaults
              mode http
              timeout connect 5s
              timeout client 30s
              timeout server 30s
            frontend tls
              bind 127.0.0.1:{port} ssl crt {bundle}
              http-request set-header X-Forwarded-Proto https
              option forwardfor
              default_backend publisher
            backend publisher
              server publisher 127.0.0.1:{run.Server.Address.Port}
            """ + "\n");
        // With -db haproxy stays in the foreground, so this process handle is the one to watch and
        // to kill.
        using var proxy = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(haproxy!, ["-db", "-f", config])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        try
        {
            using var client = new DashboardClient(new Uri("https://127.0.0.1:" + port + "/"), acceptAnyCertificate: true);
            await WaitForAsync(client.Http, proxy);

            using var answer = await client.SignInAsync("publisher", Password);

            Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
            Assert.Contains("; secure", SessionCookieHeader(answer), StringComparison.OrdinalIgnoreCase);
            Assert.Equal(HttpStatusCode.OK, (await client.Http.GetAsync("dashboard")).StatusCode);
        }
        finally
        {
            // Runs after a failed assertion too, so no haproxy outlives the test; waiting for the
            // exit makes sure it is gone before the test ends.
            proxy.Kill();
            await proxy.WaitForExitAsync();
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a port, which can be read only after Start. The
    /// listener closes on return, leaving the port for haproxy to bind.
    /// </summary>
    static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Polls until the proxy answers with any status, since GetAsync throws on a failed connection
    /// but not on an error status. Attempts 0 to 99 each wait 100 ms, about ten seconds in all; at
    /// attempt 100 the filter no longer matches and the exception fails the test.
    /// </summary>
    static async Task WaitForAsync(HttpClient http, System.Diagnostics.Process proxy)
    {
        for (var attempt = 0; ; attempt++)
        {
            // Checked before each attempt, so a rejected configuration fails at once with
            // haproxy's own output and not after all the retries.
            if (proxy.HasExited) Assert.Fail("haproxy ended: " + await proxy.StandardError.ReadToEndAsync() + await proxy.StandardOutput.ReadToEndAsync());
            try
            {
                using var answer = await http.GetAsync("");
                return;
            }
            catch (HttpRequestException) when (attempt < 100)
            {
                await Task.Delay(100);
            }
        }
    }

    /// <summary>
    /// The message must name the missing option, so that whoever starts the server knows what to
    /// add.
    /// </summary>
    [Fact]
    public async Task AnHttpsAddress_WithoutACertificate_IsRefusedAtStart()
    {
        var error = await Assert.ThrowsAsync<ArgumentException>(() => ServerRun.StartAsync(o => o.Urls = "https://127.0.0.1:0"));

        Assert.Contains("--https-cert", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The test client plays the proxy over plain HTTP from loopback. Trust and the https header
    /// are both needed: with trust but no header the cookie is not secure, and with the header but
    /// no trust the header is ignored. The sign-in itself succeeds in all three cases.
    /// </summary>
    [Theory]
    [InlineData(true, "https", true)]
    [InlineData(true, null, false)]
    [InlineData(false, "https", false)]
    public async Task BehindAProxy_TheCookieIsSecure_OnlyWhenATrustedProxySaysHttps(bool trusted, string? forwardedProto, bool secure)
    {
        var folder = Directory.CreateTempSubdirectory("publisher-proxy-").FullName;
        DashboardPassword.Save(folder, Password);
        await using var run = await ServerRun.StartAsync(o =>
        {
            o.Public = true;
            if (trusted) o.TrustedProxies.Add(IPAddress.Loopback);
        }, folder);
        using var client = new DashboardClient(run.Server.Address);

        using var answer = await client.SignInAsync("publisher", Password, shape: r =>
        {
            r.Headers.Add("X-Forwarded-For", "203.0.113.5");
            if (forwardedProto != null) r.Headers.Add("X-Forwarded-Proto", forwardedProto);
        });

        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        Assert.Equal(secure, SessionCookieHeader(answer).Contains("; secure", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Two clients send three batches each with a limit of 2. From a trusted proxy each forwarded
    /// address has its own count, giving OK, OK, 429 twice. Without trust all six count against the
    /// loopback address, so the first two pass and the other four get 429.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests })]
    [InlineData(false, new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests })]
    public async Task RateLimits_KeyOnTheForwardedClient_OnlyFromATrustedProxy_AndBatchesWithoutADeviceDoNotEscapeThem(bool trusted, HttpStatusCode[] expected)
    {
        await using var run = await ServerRun.StartAsync(o =>
        {
            o.DeviceBatchesPerMinute = 2;
            if (trusted) o.TrustedProxies.Add(IPAddress.Loopback);
        });
        // Requests are sent one after another, so the list keeps the order that the expected array
        // relies on.
        var statuses = new List<HttpStatusCode>();
        foreach (var client in new[] { "203.0.113.1", "203.0.113.2" })
        {
            for (var i = 0; i < 3; i++)
            {
                // No X-Device-Id, a different device in each body: the limit still holds per client address.
                using var request = new HttpRequestMessage(HttpMethod.Post, "analytics/events")
                {
                    Content = new StringContent(BatchBodies.Batch("d" + client + "-" + i, 1, DateTimeOffset.UtcNow.AddMinutes(-1)), System.Text.Encoding.UTF8, "application/json"),
                };
                request.Headers.Add("X-Forwarded-For", client);
                using var answer = await run.Http.SendAsync(request);
                statuses.Add(answer.StatusCode);
            }
        }

        Assert.Equal(expected, statuses);
    }
}
