/*
 * Checks that the game's services belong to one engine runtime: two games on two threads keep
 * separate state, a new runtime gets fresh services, and a second composition is refused. In the
 * two-thread test each thread owns a GameOnThread: Boot composes the services, Play changes state
 * through the static names, and Seen turns that state into one string. A shared barrier orders the
 * turns, so each snapshot is taken while the other game is not playing. The remaining tests work
 * on the fixture's own Host.
 */
using Engine;
using Kivo.Boot;
using Kivo.Config;
using Kivo.Profiles;
using Kivo.Services;
using Platform;
using Platform.Testing;

namespace Game.Tests.Services;

using Profile = Kivo.Profiles.Profile;

public sealed class GameServicesTests : GameFixture
{
    /// <summary>One game's services on a thread of its own, with its own scripted ad network, started as the boot starts ads.</summary>
    sealed class GameOnThread : IDisposable
    {
        /// <summary>
        /// Host and Services stay null until Boot has run on the game's own thread, so Play and
        /// Seen need Boot first.
        /// </summary>
        public HeadlessHost Host = null!;
        public GameServices Services = null!;
        public readonly ScriptedAdNetwork Ads = new();

        public void Boot()
        {
            Host = new HeadlessHost();
            Services = GameServices.Compose(Host.Runtime, new DesktopPlatform());
            // The scripted network has to be in place before KivoAd.Initialize, or Ads.Calls would
            // miss what the ad manager sends.
            Services.Clients.AdNetwork = Ads;
            KivoAd.Initialize(new KivoAd.Zone(), new KivoAd.Zone(), new KivoAd.Zone());
            Host.Step(2);
        }

        /// <summary>What a player does between runs: a level won with its gems, a loaded action, an interstitial shown.</summary>
        public void Play(int level, string server)
        {
            Profile.Level = level;
            // The amounts follow the level, 70 gems for level 7 and 120 for level 12, so state
            // leaking from one game to the other shows up in the text.
            Profile.EarnGems(level * 10);
            Settings.Vibration = !Settings.Vibration;
            KivoGame.AddOnLoaded(level, () => { });
            KivoConfig.ServerOverride = server;
            // With no minimum level and no cooldown this request has to be allowed. TryAllow
            // itself counts the show, which is where "interstitials 1" in the expected text comes
            // from.
            Assert.True(InterstitialPolicy.TryAllow(new AdPlaces { interestitialMinLevel = 0, interstitialCooldown = 0, interstitialsPerLevel = 5 }, level));
            KivoAd.Show(new AdPlace(AdPlace.Type.Interstitial, "level-" + level, 1));
            SaveDamageNotice.Report(SaveDamageNotice.SettingsLost);
        }

        /// <summary>What this game shows of itself, as its own code reads it through the static names.</summary>
        public string Seen() =>
            $"level {Profile.Level}, gems {Profile.Gems}, vibration {Settings.Vibration}, actions {KivoGame.actions.Count}, " +
            $"server {KivoConfig.ServerOverride ?? "none"}, interstitials {InterstitialPolicy.ShownOnLevel(Profile.Level)}, " +
            $"network shows {Ads.Calls.Count(c => c.StartsWith("Show", StringComparison.Ordinal))}, same network {ReferenceEquals(KivoAd.Network, Ads)}, " +
            $"notice {SaveDamageNotice.Message != null}, same services {ReferenceEquals(GameServices.Current, Services)}";

        /// <summary>
        /// Host is still null if creating it threw in Boot, and the using in Run disposes the game
        /// even then.
        /// </summary>
        public void Dispose() => Host?.Dispose();
    }

    [Fact]
    public void TwoGamesOnTwoThreads_EachSeesOnlyWhatItsOwnPlayerDid()
    {
        // Each SignalAndWait returns only when both threads have arrived, so the four calls cut
        // the run into phases that neither game can enter alone.
        using var turns = new Barrier(2);
        // First index is the game, second the moment: 0 after boot, 1 after the first game played,
        // 2 after the second played.
        var seen = new string[2, 3];
        // An exception leaving a plain thread would end the test process, so failures are
        // collected here and checked after the joins.
        var failures = new List<Exception>();
        void Run(int index)
        {
            using var game = new GameOnThread();
            try
            {
                game.Boot();
                seen[index, 0] = game.Seen();
                turns.SignalAndWait();
                // the first plays while the second waits, then the other way round
                if (index == 0) game.Play(7, "http://first.example/");
                turns.SignalAndWait();
                seen[index, 1] = game.Seen();
                // Both middle snapshots must be finished before the second game starts to play,
                // otherwise seen[1, 1] would no longer be fresh.
                turns.SignalAndWait();
                if (index == 1) game.Play(12, "http://second.example/");
                turns.SignalAndWait();
                seen[index, 2] = game.Seen();
            }
            catch (Exception e)
            {
                lock (failures) failures.Add(e);
                // A failed thread leaves the barrier, so the other one isn't left waiting for a
                // partner that will not come.
                turns.RemoveParticipant();
            }
        }
        var threads = new[] { new Thread(() => Run(0)), new Thread(() => Run(1)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(2)), "a game's thread did not end");
        Assert.Empty(failures);

        const string Fresh = "level 1, gems 0, vibration True, actions 0, server none, interstitials 0, network shows 0, same network True, notice False, same services True";
        const string First = "level 7, gems 70, vibration False, actions 1, server http://first.example/, interstitials 1, network shows 1, same network True, notice True, same services True";
        const string Second = "level 12, gems 120, vibration False, actions 1, server http://second.example/, interstitials 1, network shows 1, same network True, notice True, same services True";
        Assert.Equal(Fresh, seen[0, 0]);
        Assert.Equal(Fresh, seen[1, 0]);
        Assert.Equal(First, seen[0, 1]);
        // The second game has not played yet: it must look untouched although the first is already
        // on level 7.
        Assert.Equal(Fresh, seen[1, 1]);
        Assert.Equal(First, seen[0, 2]);
        Assert.Equal(Second, seen[1, 2]);
    }

    [Fact]
    public void ANewRuntime_StartsWithFreshServices_MadeFromTheHostsPlatform()
    {
        // The level and the refusing gate are marks on the old runtime's services; neither may be
        // seen after Restart.
        Profile.Level = 9;
        KivoAd.OnPreOpen = _ => false;
        var before = GameServices.Current;
        Restart();
        var after = GameServices.Current;
        Assert.NotSame(before, after);
        Assert.IsType<DesktopPlatform>(after.Clients.Platform);
        Assert.Equal(1, Profile.Level);
        Assert.True(KivoAd.OnPreOpen!(new AdPlace(AdPlace.Type.Interstitial, "any", 1)));
        Assert.Same(after, Host.Runtime.Services.Get<GameServices>());
    }

    [Fact]
    public void TheGamesStartupHooks_OnAnEngineNobodyComposed_HandTheirComponentsTheServices()
    {
        // The fixture leaves its runtime without game services, so whatever is found at the end
        // was composed while the hooks ran.
        Assert.Null(Host.Runtime.Services.Find<GameServices>());
        // no frame: the analytics component would start the desktop's service on its second
        Host.Runtime.RunStartupHooks(typeof(Profile).Assembly);
        Assert.NotNull(SceneObject.FindAnyObjectByType<Profile.ProfileMono>());
        Assert.NotNull(SceneObject.FindAnyObjectByType<KivoAnalyticsMono>());
        Assert.Equal(1, Profile.Sessions);
        Assert.Same(GameServices.Current, Host.Runtime.Services.Find<GameServices>());
    }

    [Fact]
    public void ComposingARuntimeTwice_IsRefused_AndKeepsTheFirst()
    {
        // Reading Current on an uncomposed runtime composes it, so the explicit Compose below is
        // already the second one and throws.
        var first = GameServices.Current;
        Assert.Throws<InvalidOperationException>(() => GameServices.Compose(Host.Runtime, new DesktopPlatform()));
        Assert.Same(first, GameServices.Current);
    }
}
