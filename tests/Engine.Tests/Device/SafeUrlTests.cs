using Engine;

namespace Engine.Tests.Device;

public sealed class SafeUrlTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.kivo.potholerush")]
    [InlineData("http://example.com/")]
    [InlineData("market://details?id=com.kivo.potholerush")]
    [InlineData("HTTPS://Example.com/a;b&c|d$(e)")]
    public void Accepts_WebAndMarketAddresses(string url)
    {
        Assert.True(SafeUrl.TryNormalise(url, out var normalised));
        Assert.StartsWith(new Uri(url).Scheme, normalised, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\nrm -rf")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("https:///no-host")]
    [InlineData("www.example.com")]
    [InlineData("market://details?id=`reboot`")]
    [InlineData("market://details?id=\"x\"|y")]
    public void Refuses_OtherSchemesRelativePathsWhitespaceAndCredentials(string url)
    {
        Assert.False(SafeUrl.TryNormalise(url, out var normalised));
        Assert.Equal(string.Empty, normalised);
    }

    [Fact]
    public void Refuses_Null_AndDescribesItWithoutControlCharacters()
    {
        Assert.False(SafeUrl.TryNormalise(null, out _));
        Assert.Equal("a?b", SafeUrl.Describe("a\nb"));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("HTTPS://Example.com/a", true)]
    [InlineData("market://details?id=com.kivo.potholerush", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void TryParseHttp_TakesOnlyAbsoluteWebAddresses(string? url, bool accepted)
    {
        Assert.Equal(accepted, SafeUrl.TryParseHttp(url, out var uri));
        if (accepted) Assert.True(uri!.IsAbsoluteUri);
        else Assert.Null(uri);
    }
}
