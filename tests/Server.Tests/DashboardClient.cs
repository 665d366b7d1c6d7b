using System.Net;
using System.Text.RegularExpressions;

namespace Server.Tests;

/// <summary>A browser's view of the dashboard: its own cookies, the form token each page carries, no automatic redirects.</summary>
public sealed partial class DashboardClient : IDisposable
{
    public DashboardClient(Uri server, Func<HttpMessageHandler, HttpMessageHandler>? wrap = null, bool acceptAnyCertificate = false)
    {
        Handler = new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = false, UseCookies = true };
        if (acceptAnyCertificate) Handler.ServerCertificateCustomValidationCallback = HttpClientHandler.DangerousAcceptAnyServerCertificateValidator;
        Http = new HttpClient(wrap?.Invoke(Handler) ?? Handler) { BaseAddress = server };
    }

    public CookieContainer Cookies { get; } = new();
    public HttpClientHandler Handler { get; }
    public HttpClient Http { get; }

    /// <summary>The hidden anti-forgery field of the page at <paramref name="path"/>.</summary>
    public async Task<string> TokenAsync(string path = "dashboard/login")
    {
        var page = await Http.GetStringAsync(path);
        return TokenField().Match(page) is { Success: true } m ? m.Groups[1].Value : throw new InvalidOperationException("no form token on " + path);
    }

    public async Task<HttpResponseMessage> PostFormAsync(string path, IEnumerable<KeyValuePair<string, string>> fields, string tokenFrom, Action<HttpRequestMessage>? shape = null)
    {
        var token = await TokenAsync(tokenFrom);
        var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Append(new("__RequestVerificationToken", token))),
        };
        shape?.Invoke(request);
        return await Http.SendAsync(request);
    }

    public Task<HttpResponseMessage> SignInAsync(string name, string password, string returnUrl = "/dashboard", Action<HttpRequestMessage>? shape = null) =>
        PostFormAsync("dashboard/login", [new("name", name), new("password", password), new("returnUrl", returnUrl)], "dashboard/login", shape);

    /// <summary>The sign-in cookie as the browser keeps it, to be shown again later.</summary>
    public Cookie? SessionCookie => Cookies.GetAllCookies().FirstOrDefault(c => c.Name == "pr-dashboard");

    public void Dispose() => Http.Dispose();

    [GeneratedRegex("name=\"__RequestVerificationToken\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
