/*
 * Checks the promoted-video card end to end, with a real publisher server on the loopback address
 * and a game that runs on the wall clock. The test puts two short clips in the server's data
 * folder, starts the server, and only then writes the configuration, because the video URLs need
 * the address the server was given. The game boots against that address, and the test polls the
 * card until each clip has played, then taps it. The opened link, the analytics events and the
 * attribution events are compared with what was served.
 */
using System.Text.Json.Nodes;
using Engine;
using Kivo.Config;
using Kivo.Flow;
using Kivo.Services;
using Platform.Testing;
using Server;

namespace EndToEnd.Tests;

/// <summary>
/// A newcomer's first start against the publisher server that lists two promotional videos: the cache fetches them
/// while the game boots, the main menu's card plays the first and then the second, and a tap on it opens the
/// promoted game's store page (and does not start a run).
/// </summary>
[Collection(RealClockCollection.Name)]
public sealed class CrossVideoPanelTests : IDisposable
{
    readonly string _serverData = GameHarness.NewDataDir();
    GameHarness? _game;

    /// <summary>
    /// The game is null when the test fails before creating it. It is disposed before the folder is
    /// deleted; the server is already gone, since its "await using" ends with the test method.
    /// </summary>
    public void Dispose()
    {
        _game?.Dispose();
        GameHarness.DeleteData(_serverData);
    }

    [Fact]
    public async Task FirstStart_TheCardPlaysBothServedVideos_AndATapOpensTheStorePage()
    {
        var videos = Path.Combine(_serverData, "videos");
        Directory.CreateDirectory(videos);
        TestVideo.Make(Path.Combine(videos, "first.mp4"), 36, 48, frames: 10);
        TestVideo.Make(Path.Combine(videos, "second.mp4"), 36, 48, frames: 10);
        // Port 0 lets the system pick a free port, so the address has to be read from the running
        // server.
        await using var server = await PublisherServer.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = _serverData,
            SeedVideosFolder = Path.Combine(_serverData, "no-seed"),
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
        ServeConfigListing(server.Address, "first.mp4", "second.mp4");

        _game = new GameHarness(configAddress: server.Address.AbsoluteUri, wallClock: true);
        var device = new RecordingDeviceServices();
        DeviceServices.Current = device;
        // the harness points the built-in list at a host that is down: only the served configuration brings the videos

        var main = _game.BootToMainMenu();
        var panel = main.GetComponentInChildren<UiKivoVideo>(true)!;
        Assert.NotNull(panel);
        // Names are added only when they change, so polling First, First, Second gives two
        // entries, and a return to the first clip would add a third.
        var seen = new List<string>();
        bool Playing(string name)
        {
            if (panel.IsShowing && panel.currentCross is { } c && (seen.Count == 0 || seen[^1] != c.name)) seen.Add(c.name);
            // A frame above 0 is required, so a card that is open but has not moved past its
            // opening frame does not count as playing.
            return panel.IsShowing && panel.currentCross?.name == name && panel.videoPlayer!.Frame > 0;
        }
        _game.Until("the card plays the first video", () => Playing("First"), 20f);
        // Kept so the second clip can be shown to have changed the picture, and not only the name
        // on the card.
        var revision = panel.videoPlayer!.Texture!.Revision;
        _game.Until("the card plays the second video", () => Playing("Second"), 10f);
        Assert.NotEqual(revision, panel.videoPlayer.Texture!.Revision);
        Assert.Equal(["First", "Second"], seen);
        Assert.Equal("Second", panel.targetText!.Value);

        _game.Host.Tap(GameHarness.Centre(panel.targetButton!));
        _game.Host.Step(2);

        Assert.Equal(["https://play.example.com/store/apps/details?id=second"], device.OpenedUrls);
        Assert.True(GameHarness.IsOpen<State_Main>());
        var events = _game.Recorded!.Events;
        Assert.Contains("design ad:cross:show:first 1", events);
        Assert.Contains("design ad:cross:show:second 1", events);
        Assert.Contains("design ad:cross:clicked:second 1", events);
        var metrix = KivoConfig.StaticData.metrix;
        Assert.Contains($"{metrix.adCrossClick} {{source=potholerush,target=second}}", _game.Attribution.Events);
        Assert.Contains($"{metrix.adCrossShowUnique} {{source=potholerush,target=first}}", _game.Attribution.Events);
    }

    /// <summary>The shipped configuration with the cross videos pointed at this server, from level 1.</summary>
    void ServeConfigListing(Uri server, params string[] files)
    {
        var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, ServerOptions.SeedRelativePath)))!;
        var dynamicData = shipped["fields"]!["dynamicData"]!;
        // Each variant gets the same listing, so the test does not depend on which one the game
        // picks.
        foreach (var variant in dynamicData["advertises"]!.AsArray())
        {
            variant!["crossVideoMinLevel"] = 1;
            // Built anew for each variant, because a JsonNode can have only one parent and adding
            // a shared array twice would throw.
            var list = new JsonArray();
            foreach (var file in files)
            {
                // "first.mp4" has its dot at index 5, so this joins "F" and "irst" into "First". A
                // file name without a dot would throw.
                var name = char.ToUpperInvariant(file[0]) + file[1..file.IndexOf('.', StringComparison.Ordinal)];
                list.Add(new JsonObject
                {
                    ["name"] = name,
                    ["url"] = new Uri(server, "videos/" + file).AbsoluteUri,
                    ["link"] = "https://play.example.com/store/apps/details?id=" + Path.GetFileNameWithoutExtension(file),
                });
            }
            variant["crossVideos"] = list;
        }
        File.WriteAllText(Path.Combine(_serverData, "config.json"), dynamicData.ToJsonString());
    }
}
