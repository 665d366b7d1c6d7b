/*
 * Boots the game in real time against a local server and tells by one value, moveSpeed, whether
 * the downloaded or the built-in configuration is in force. StartServer writes the configuration
 * and sets how late the answer comes; each test then hands the server's address to a new
 * GameHarness and looks at the value once the main menu is open. The server has to start first,
 * because its port is unknown until then.
 */
using System.Text.Json.Nodes;
using Kivo.Boot;
using Kivo.Config;
using Kivo.Gameplay;
using Kivo.Screens;
using Microsoft.Extensions.Logging;
using Server;

namespace EndToEnd.Tests;

/// <summary>The boot against a real configuration server on 127.0.0.1: quick, late and down.</summary>
[Collection(RealClockCollection.Name)]
public sealed class BootServerTests : IDisposable
{
    /// <summary>
    /// Has to differ from the shipped speed, or the tests could not tell the two configurations
    /// apart; the first test asserts that it does.
    /// </summary>
    const float ServedSpeed = 8.5f;

    readonly string _serverData = GameHarness.NewDataDir();
    /// <summary>
    /// Null until a test has its server's address, so Dispose copes with a test that failed before
    /// that.
    /// </summary>
    GameHarness? _game;

    public void Dispose()
    {
        _game?.Dispose();
        GameHarness.DeleteData(_serverData);
    }

    /// <summary>A server whose configuration is the shipped one with every gameplay variant at <see cref="ServedSpeed"/>.</summary>
    async Task<PublisherServer> StartServer(int delayMs, int updateMode = 0)
    {
        Directory.CreateDirectory(_serverData);
        var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, ServerOptions.SeedRelativePath)))!;
        var dynamicData = shipped["fields"]!["dynamicData"]!;
        // Each variant gets the same speed, so the result does not depend on which one the player
        // is given.
        foreach (var variant in dynamicData["gameplay"]!.AsArray()) variant!["moveSpeed"] = ServedSpeed;
        dynamicData["update"] = new JsonObject { ["mode"] = updateMode };
        File.WriteAllText(Path.Combine(_serverData, "config.json"), dynamicData.ToJsonString());
        // Port 0 lets the system pick a free port; server.Address carries the one it chose.
        return await PublisherServer.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = _serverData,
            ResponseDelayMs = delayMs,
            MinimumLogLevel = LogLevel.Warning,
        });
    }

    [Fact]
    public async Task ServerAnsweringWithinTheWait_TheMainMenuOpensWithTheDownloadedValues()
    {
        await using var server = await StartServer(0);
        _game = new GameHarness(configAddress: server.Address.AbsoluteUri, wallClock: true);
        var shipped = KivoConfig.Gameplay.moveSpeed;
        Assert.NotEqual(ServedSpeed, shipped);

        _game.BootToMainMenu();
        Assert.Equal(ServedSpeed, KivoConfig.Gameplay.moveSpeed);
    }

    [Fact]
    public async Task ForcedUpdate_HoldsThePlayerOnTheUpdateView_PastTheMainMenu()
    {
        await using var server = await StartServer(0, (int)Update.Mode.Force);
        _game = new GameHarness(configAddress: server.Address.AbsoluteUri, wallClock: true);

        _game.BootToMainMenu();
        _game.StepUntil(() => false, 1f);
        // Escape is the key that could dismiss a popup, so the loading popup still being on top
        // afterwards shows that the update view holds.
        _game.Host.PressKey(Engine.KeyCode.Escape);
        _game.StepUntil(() => false, 0.5f);

        var loading = Assert.IsType<Popup_Loading>(GameHarness.TopPopup);
        Assert.True(loading.updateObject!.ActiveInHierarchy);
    }

    [Fact]
    public async Task ServerAnsweringAfterThreeSeconds_TheMainMenuOpensWithTheOldValues_TheNewOnesServeTheNextStart()
    {
        await using var server = await StartServer(3000);
        _game = new GameHarness(configAddress: server.Address.AbsoluteUri, wallClock: true);
        var shipped = KivoConfig.Gameplay.moveSpeed;

        _game.BootToMainMenu();
        Assert.Equal(shipped, KivoConfig.Gameplay.moveSpeed);
        // The answer comes three seconds after the request, so four seconds from the menu leave
        // room for it.
        _game.Until("the late configuration arrives", () => KivoConfig.Gameplay.moveSpeed == ServedSpeed, 4f);

        // The server still answers three seconds late, so the new speed at this menu comes from
        // what the first launch stored, not from a fresh download.
        _game = _game.Relaunch();
        _game.BootToMainMenu();
        Assert.Equal(ServedSpeed, KivoConfig.Gameplay.moveSpeed);
    }

    [Fact]
    public async Task ServerDown_TheBootGoesOnAfterItsWait_WithTheBuiltInValues()
    {
        string address;
        // The server is disposed at the end of this statement, which leaves an address where
        // nothing listens.
        await using (var server = await StartServer(0)) address = server.Address.AbsoluteUri;
        _game = new GameHarness(configAddress: address, wallClock: true);
        var shipped = KivoConfig.Gameplay.moveSpeed;
        var started = DateTime.UtcNow;

        _game.BootToMainMenu();
        // The lower bound shows that the boot sits out its whole wait even though the connection
        // fails; the three seconds above it are for the rest of the boot.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, KivoGame.ConfigWait, KivoGame.ConfigWait + 3);
        Assert.Equal(shipped, KivoConfig.Gameplay.moveSpeed);
        Assert.NotNull(PlayGround.player);
    }
}
