namespace PotholeRush;

/// <summary>A publisher server's base address as the game stores it: absolute http or https, ending with "/".</summary>
public static class ServerAddress
{
    public static string Parse(string text)
    {
        var trimmed = text.Trim();
        if (!trimmed.EndsWith('/')) trimmed += "/";
        if (Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0 && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment) && uri.UserInfo.Length == 0)
            return uri.AbsoluteUri;
        throw new Engine.OptionValueException("an http or https address such as http://127.0.0.1:5080/");
    }
}
