/*
 * Checks the store page, rating and sharing calls by looking at what reaches the device services.
 * The base class installs a recording device, so tests read OpenedUrls and Shared instead of
 * opening anything. Tests that depend on the store address or identifier first call UseSettings,
 * which replaces the static project settings. Failures are covered too: a refused or missing
 * address must end in a logged warning, and an exception from the share sheet must not reach the
 * caller.
 */
using Engine;
using Vardek;

namespace Framework.Tests.Services;

public sealed class SocialAndSharingTests : ServicesTestBase
{
    /// <summary>
    /// Writes a settings file into the test's own data folder and loads it through
    /// ProjectSettings.Load, so the real parsing is used. The values go into the JSON unescaped, so
    /// they must not contain quotes or backslashes.
    /// </summary>
    void UseSettings(string storeAddress, string identifier)
    {
        var path = Path.Combine(DataDir, "ProjectSettings.json");
        File.WriteAllText(path, $$"""{ "identifier": "{{identifier}}", "storeAddress": "{{storeAddress}}" }""");
        ProjectSettings.Current = ProjectSettings.Load(path);
    }

    /// <summary>
    /// An address already ending in the id query just gets the identifier appended. A bare host
    /// gets the details path first, with a single slash whether or not the address ends in one. The
    /// identifier is percent-encoded, so a&amp;b=c becomes a%26b%3Dc and cannot add query
    /// parameters.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=", "com.kivo.potholerush", "https://play.google.com/store/apps/details?id=com.kivo.potholerush")]
    [InlineData("https://store.example.com", "com.kivo.potholerush", "https://store.example.com/store/apps/details?id=com.kivo.potholerush")]
    [InlineData("https://store.example.com/", "a&b=c", "https://store.example.com/store/apps/details?id=a%26b%3Dc")]
    public void OpenPage_OpensTheStoresWebPageForTheIdentifier(string storeAddress, string identifier, string expected)
    {
        UseSettings(storeAddress, identifier);
        SocialAndSharing.OpenPage();
        Assert.Equal([expected], Device.OpenedUrls);
    }

    [Fact]
    public void OpenPage_RefusedByTheDevice_IsLogged()
    {
        using var log = Log.Capture();
        Device.OpenSucceeds = false;
        SocialAndSharing.OpenPage();
        Assert.True(log.Contains(LogLevel.Warning, "store page"));
    }

    [Fact]
    public void RateUs_OpensTheMarketLinkOfTheIdentifier()
    {
        UseSettings("https://play.google.com/store/apps/details?id=", "com.kivo.potholerush");
        // The rating link uses the market scheme and the identifier alone; the configured web
        // address plays no part in it.
        SocialAndSharing.RateUs();
        Assert.Equal(["market://details?id=com.kivo.potholerush"], Device.OpenedUrls);
    }

    /// <summary>
    /// A name without a dot leaves the package null, but the view address is kept and still opened.
    /// </summary>
    [Theory]
    [InlineData("com.android.vending", "com.android.vending")]
    [InlineData("vending", null)]
    [InlineData("", null)]
    public void SetView_RestrictsToAPackageOnlyWhenItHasADot(string packName, string? package)
    {
        var intent = new SocialAndSharing.IntentClass().SetView(packName, "market://details?id=x");
        Assert.Equal(package, intent.package);
        Assert.Equal(SocialAndSharing.IntentClass.ActionView, intent.action);
        // Start returns the same intent, so calls can be chained.
        Assert.Same(intent, intent.Start());
        Assert.Equal(["market://details?id=x"], Device.OpenedUrls);
    }

    /// <summary>
    /// Without SetView there is no address, so Start must warn and leave the device alone.
    /// </summary>
    [Fact]
    public void Start_WithoutAView_OpensNothing()
    {
        using var log = Log.Capture();
        new SocialAndSharing.IntentClass().Start();
        Assert.Empty(Device.OpenedUrls);
        Assert.True(log.Contains(LogLevel.Warning, "no view address"));
    }

    [Fact]
    public void ShareText_HandsTitleTextAndFileToTheDevice()
    {
        SocialAndSharing.ShareText("Pothole Rush 1.0.0", "log lines", "/tmp/log1.txt");
        Assert.Equal([("Pothole Rush 1.0.0", "log lines", (string?)"/tmp/log1.txt")], Device.Shared);
    }

    /// <summary>
    /// Throws from its open, copy and share calls, to show what callers do when the platform fails.
    /// </summary>
    sealed class ThrowingDevice : IDeviceServices
    {
        public bool HasVibrator => false;
        public bool HasAmplitudeControl => false;
        public bool OpenUrl(string url) => throw new InvalidOperationException();
        public bool CopyToClipboard(string text) => throw new InvalidOperationException();
        public void Share(string title, string text, string? filePath = null) => throw new InvalidOperationException("no share sheet");
        public void Vibrate(long milliseconds, int amplitude = 0) { }
        public void CancelVibration() { }
    }

    /// <summary>
    /// There is no assertion because the test passes when the exception from Share does not escape
    /// ShareText.
    /// </summary>
    [Fact]
    public void ShareText_SwallowsFailures()
    {
        DeviceServices.Current = new ThrowingDevice();
        SocialAndSharing.ShareText("t", "m");
    }
}
