using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// The one check every address passes before it leaves the game: absolute, scheme http, https or market,
/// no whitespace or control characters. Addresses are handed to programs as one argument, never through a shell.
/// </summary>
public static class SafeUrl
{
    const string UriPunctuation = "-._~:/?#[]@!$&'()*+,;=%";

    /// <summary>True when <paramref name="url"/> may be opened; <paramref name="normalised"/> is its escaped absolute form (market links as written).</summary>
    public static bool TryNormalise(string? url, out string normalised)
    {
        normalised = string.Empty;
        if (string.IsNullOrEmpty(url) || url.Length > 2048) return false;
        foreach (var c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        var scheme = uri.Scheme;
        if (scheme == "market")
        {
            // the parser would turn "market://details?id=" into "market://details/?id="; keep the link as written,
            // so it may hold only characters that need no escaping
            foreach (var c in url)
            {
                if (c > 127 || !(char.IsAsciiLetterOrDigit(c) || UriPunctuation.Contains(c))) return false;
            }
            normalised = url;
            return true;
        }
        if (!IsHttp(scheme)) return false;
        if (string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0) return false;
        normalised = uri.AbsoluteUri;
        return true;
    }

    /// <summary>True when <paramref name="url"/> is an absolute http or https address; <paramref name="uri"/> is it parsed.</summary>
    public static bool TryParseHttp(string? url, [NotNullWhen(true)] out Uri? uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out uri) && IsHttp(uri.Scheme)) return true;
        uri = null;
        return false;
    }

    static bool IsHttp(string scheme) => scheme == Uri.UriSchemeHttp || scheme == Uri.UriSchemeHttps;

    /// <summary>A refused address as it may be logged: shortened, control characters shown as '?'.</summary>
    public static string Describe(string? url)
    {
        if (url == null) return "(none)";
        var shown = url.Length > 120 ? url[..120] + "..." : url;
        return string.Create(shown.Length, shown, static (span, s) =>
        {
            for (var i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }
}
