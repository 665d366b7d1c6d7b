using System.Text.Json.Nodes;
using Engine;
using Kivo.Config;
using ServerLogLevel = Microsoft.Extensions.Logging.LogLevel;
using Platform;
using Server;
using Vardek;

namespace EndToEnd.Tests;

/// <summary>
/// A/B values from a real publisher server on 127.0.0.1, hostile and harmless: a refused value changes neither the
/// speed the player plays at nor the saved configuration, and a configuration that arrives after the values
/// does not undo them.
/// </summary>
[Collection(RealClockCollection.Name)]
public sealed class AbValueServerTests : IDisposable
{
    /// <summary>
    /// Must differ from the accepted A/B speeds, 7.5 and 6, so that the speed in force tells which
    /// source it came from.
    /// </summary>
    const float ServedSpeed = 8.5f;

    readonly string _serverData = GameHarness.NewDataDir();
    /// <summary>
    /// Relaunch returns a new harness that takes this place, so Dispose closes the latest one.
    /// </summary>
    GameHarness? _game;

    /// <summary>
    /// Each server is disposed at the end of its test method, before this runs, so the folder is
    /// deleted only after server and game are done with it.
    /// </summary>
    public void Dispose()
    {
        _game?.Dispose();
        GameHarness.DeleteData(_serverData);
    }

    [Fact]
    public async Task ConfigurationOverTheSizeLimit_IsRefusedAsAFailedDownload_AndTheBootGoesOn()
    {
        await using var server = await StartServer("\"7.5\"");
        // Edited after StartServer, which writes config.json itself and would overwrite the
        // padding, and before the game boots.
        var config = Path.Combine(_serverData, "config.json");
        var node = JsonNode.Parse(File.ReadAllText(config))!;
        // The spaces alone take maxConfigBytes bytes, so the rest of the document is certain to
        // push it over the limit.
        node["padding"] = new string(' ', (int)KivoConfig.Instance.maxConfigBytes); // a valid document, only too big
        File.WriteAllText(config, node.ToJsonString());
        _game = NewGame(server);
        var shipped = KivoConfig.Gameplay.moveSpeed;
        using var log = Log.Capture();

        _game.BootToMainMenu();
        Assert.True(log.Entries.Any(e => e.Message.Contains("larger than the limit", StringComparison.Ordinal)), string.Join("\n", log.Entries.Select(e => e.Message[..Math.Min(300, e.Message.Length)])));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("KivoGame: configuration received", StringComparison.Ordinal));
        // The A/B values arrive separately, so they still apply when the configuration is refused.
        _game.Until("the remote values arrive", () => _game.Analytics.IsRemoteConfigsReady, 5f);
        // Guards the premise: if the shipped speed were also 8.5, the speed could not tell a
        // refused configuration from an accepted one.
        Assert.NotEqual(ServedSpeed, shipped);
        Assert.Equal(7.5f, KivoConfig.Gameplay.moveSpeed);
    }

    /// <summary>A server whose one A/B group carries <paramref name="speed"/> (as JSON text) and whose configuration runs at <see cref="ServedSpeed"/>.</summary>
    async Task<PublisherServer> StartServer(string speed, int configDelayMs = 0)
    {
        Directory.CreateDirectory(_serverData);
        var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, ServerOptions.SeedRelativePath)))!;
        var dynamicData = shipped["fields"]!["dynamicData"]!;
        // Sets the speed in all gameplay variants, so the result does not depend on which variant
        // the player's group selects.
        foreach (var variant in dynamicData["gameplay"]!.AsArray()) variant!["moveSpeed"] = ServedSpeed;
        File.WriteAllText(Path.Combine(_serverData, "config.json"), dynamicData.ToJsonString());
        // The speed is pasted in as raw JSON, so a caller can send a string ("7.5" with its
        // quotes) or a bare number (6). With a single group in the table, there is no other for a
        // player to fall into.
        File.WriteAllText(Path.Combine(_serverData, "ab.json"),
            "[{\"weight\": 1, \"values\": {\"speed\": " + speed + ", \"level_mode\": \"1\"}}]");
        return await PublisherServer.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = _serverData,
            ResponseDelayMs = configDelayMs,
            MinimumLogLevel = ServerLogLevel.Warning,
        });
    }

    GameHarness NewGame(PublisherServer server) => new(
        analytics: new DesktopAnalytics(new DesktopAnalyticsSettings { useServer = true }, server.Address.AbsoluteUri),
        configAddress: server.Address.AbsoluteUri, wallClock: true);

    /// <summary>
    /// Reads the stored document instead of the live configuration, and picks the variant by the
    /// player's group as VariantIndex gives it.
    /// </summary>
    static float SavedSpeed()
    {
        var saved = PlayerPrefsEx.GetString(KivoConfig.SavedDataKey, "");
        return JsonData.FromJson<DynamicData>(saved)!.gameplay[KivoConfig.VariantIndex(KivoConfig.Group, 1)].moveSpeed;
    }

    /// <summary>
    /// Null marks a value that must be refused. Some refused texts still parse as floats in .NET:
    /// "NaN" and "Infinity" do, "1e30" is finite but huge, and "7,5" becomes 75 where thousands
    /// separators are allowed. Parsing alone is therefore not enough to reject them.
    /// </summary>
    public static TheoryData<string, float?> Speeds => new()
    {
        { "\"7.5\"", 7.5f },
        { "6", 6f },
        { "\"NaN\"", null },
        { "\"Infinity\"", null },
        { "\"-Infinity\"", null },
        { "\"0\"", null },
        { "\"-5\"", null },
        { "\"0.0001\"", null },
        { "\"1e30\"", null },
        { "\"50\"", null },
        { "\"fast\"", null },
        { "\"7,5\"", null },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public async Task RemoteSpeed_IsPlayedOnlyWhenPlayable_AndKeptApartFromTheSavedDownload(string served, float? expected)
    {
        await using var server = await StartServer(served);
        _game = NewGame(server);
        using var log = Log.Capture();
        _game.BootToMainMenu();
        if (expected != null) _game.Until("the remote values arrive", () => _game.Analytics.IsRemoteConfigsReady, 5f);
        // The server applies the game's own rules to its table: one the game would ignore is never served.
        else _game.Until("the server refuses its table", () => log.Contains(LogLevel.Info, "no remote values"), 5f);
        _game.Host.Step(2);

        var speed = expected ?? ServedSpeed;
        Assert.Equal(speed, KivoConfig.Gameplay.moveSpeed);
        // the saved download is the server's document; the group's speed is a layer of its own
        Assert.Equal(ServedSpeed, SavedSpeed());
        Assert.Equal(expected, KivoConfig.AbLayer.speed);
        // the group's other value counts only with the table it came in
        Assert.Equal(expected != null ? Difficulty.Mode.Auto : new Difficulty().levelMode, KivoConfig.Difficulty.levelMode);

        // the next start, offline, plays what was saved: never a refused value
        _game = _game.Relaunch();
        _game.BootToMainMenu();
        Assert.Equal(speed, KivoConfig.Gameplay.moveSpeed);
    }

    [Fact]
    public async Task ConfigurationArrivingAfterTheAbValues_KeepsTheGroupsSpeed_NowAndAtTheNextStart()
    {
        await using var server = await StartServer("\"7.5\"", configDelayMs: 3000);
        _game = NewGame(server);
        _game.BootToMainMenu();
        _game.Until("the remote values arrive", () => _game.Analytics.IsRemoteConfigsReady, 5f);
        Assert.Equal(7.5f, KivoConfig.Gameplay.moveSpeed);

        using var log = Log.Capture();
        _game.Until("the late configuration arrives", () => log.Contains(LogLevel.Info, "configuration received"), 5f);
        Assert.Equal(7.5f, KivoConfig.Gameplay.moveSpeed);
        Assert.Equal(ServedSpeed, SavedSpeed());

        _game = _game.Relaunch();
        _game.BootToMainMenu();
        Assert.Equal(7.5f, KivoConfig.Gameplay.moveSpeed);
    }
}
