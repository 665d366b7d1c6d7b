using System.Text.RegularExpressions;

namespace Server.Tests;

/// <summary>Posts a dashboard form as a browser would: the page first (its anti-forgery field and cookie), then the post.</summary>
public static partial class DashboardForm
{
    [GeneratedRegex("<input type=\"hidden\" name=\"(__RequestVerificationToken)\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();

    /// <param name="http">A client that keeps cookies (the default handler does).</param>
    /// <param name="formPage">The page the form is on, when it posts elsewhere.</param>
    public static async Task<HttpResponseMessage> PostAsync(HttpClient http, string page, IEnumerable<KeyValuePair<string, string>> fields, string? formPage = null)
    {
        ArgumentNullException.ThrowIfNull(http);
        var html = await http.GetStringAsync(formPage ?? page);
        var token = TokenField().Match(html);
        Assert.True(token.Success, "no anti-forgery field on " + page);
        var all = fields.Append(new KeyValuePair<string, string>(token.Groups[1].Value, System.Net.WebUtility.HtmlDecode(token.Groups[2].Value)));
        using var body = new FormUrlEncodedContent(all);
        return await http.PostAsync(page, body);
    }
}
