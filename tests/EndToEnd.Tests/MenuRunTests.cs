using System.Text.Json.Nodes;
using Bots;
using Kivo.Profiles;
using Kivo.Screens;
using Microsoft.Extensions.Logging;
using LogLevel = Engine.LogLevel;
using Server;
using Vardek;
using Log = Engine.Log;

namespace EndToEnd.Tests;

/// <summary>
/// The menu bot the soak and the simulated players use, from a fresh profile through six levels: it meets
/// rate-us, the chest board and its prizes, and (a player who takes ads) the paid win screen, and must come back
/// to the main menu after every run, alone or against a real publisher server.
/// </summary>
[Collection(RealClockCollection.Name)]
public sealed class MenuRunTests : IDisposable
{
    const int Levels = 6;
    readonly string _serverData = GameHarness.NewDataDir();
    GameHarness? _game;

    public void Dispose()
    {
        _game?.Dispose();
        GameHarness.DeleteData(_serverData);
    }

    async Task<PublisherServer> StartServer()
    {
        Directory.CreateDirectory(_serverData);
        var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, ServerOptions.SeedRelativePath)))!;
        File.WriteAllText(Path.Combine(_serverData, "config.json"), shipped["fields"]!["dynamicData"]!.ToJsonString());
        return await PublisherServer.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataFolder = _serverData, MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning });
    }

    [Theory]
    // against a server, the player watches the rewarded ads offered
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public async Task SixLevelsFromAFreshProfile_EveryRunComesBackToTheMenu(bool withServer, bool takesAds)
    {
        await using var server = withServer ? await StartServer() : null;
        _game = server == null ? new GameHarness() : new GameHarness(configAddress: server.Address.AbsoluteUri, wallClock: true);
        _game.BootToMainMenu();
        var popups = new HashSet<string>();
        Action<LogLevel, string, string> seen = (_, message, _) =>
        {
            if (message.StartsWith("Popup open: ", StringComparison.Ordinal)) popups.Add(message["Popup open: ".Length..]);
        };
        Log.MessageLogged += seen;
        int won = 0, lost = 0;
        for (var run = 0; run < 40 && won < Levels; run++)
        {
            var result = MenuRun.Play(_game.Host, new SteeringBot(_game.Host, BotSkill.Careful, run), takesAds ? _game.Ads : null);
            Assert.True(result != null, $"run {run + 1} at level {Profile.Level} got stuck: {MenuRun.StuckAt}");
            if (result == true) won++; else lost++;
        }

        Log.MessageLogged -= seen;
        Assert.Equal(Levels, won);
        Assert.Equal(1 + won, Profile.Level);
        Assert.True(popups.Contains(nameof(Popup_Rateus)), $"no rating request in six wins (joy {Rateus.Joy}, rated {Rateus.Current}, keys {Profile.Keys}); popups seen: " + string.Join(", ", popups));
    }
}
