/*
 * Checks that settings, clock, random draws, preferences, device id and log captures belong to one
 * running game. Play runs a game on its own thread and returns what it saw as a Seen, which the
 * test thread compares once both threads have ended. The second test changes much of that state in
 * one host, disposes it and expects a fresh start in the next. The third follows one log line from
 * this flow and one from a foreign thread.
 */
using Engine;

namespace Engine.Tests.Services;

/// <summary>Each game's engine services are its own: two games side by side, and the next game after one that changed everything.</summary>
public sealed class EngineServicesTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "pothole-engine-services-" + Guid.NewGuid().ToString("N"));

    public EngineServicesTests()
    {
        Directory.CreateDirectory(_root);
        Log.Output = null;
    }

    public void Dispose()
    {
        // A file still held open can make the delete throw; a folder left behind in the temp
        // directory must not fail a test.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Filled on the game's own thread, since the static services lead to that game only there; the
    /// test thread can't read them afterwards.
    /// </summary>
    sealed record Seen(string Persistent, int Draw, int Saved, bool ReducedMotion, float TextScale, bool Background, DateTime Now, string DeviceId, int Lines);

    // One game on its own thread: seeded, on its own folder, with its own comfort settings and clock, logging its own lines.
    Seen Play(int seed, string name, bool comfort, DateTime now, Barrier together)
    {
        Log.Output = null;
        using var host = new HeadlessHost(new HeadlessHostOptions { Seed = seed, DataFolder = Path.Combine(_root, name) });
        using var log = Log.Capture();
        DeviceClock.Override(() => now);
        ReducedMotion.Enabled = comfort;
        Engine.Text.SizeScale = comfort ? 1.5f : 1f;
        Application.RunInBackground = comfort;
        PreferenceStore.SetInt("level", seed);
        together.SignalAndWait(); // both games have set everything before either reads
        for (int i = 0; i < 20; i++) Log.Info(name + " line " + i);
        host.Step(3);
        // Neither game reads before both have logged their 20 lines and stepped, so a line or
        // setting that leaked across would show in Seen.
        together.SignalAndWait();
        // This is the first draw Play makes, so it can be compared with the first draw of a
        // SeededRandom with the same seed; another draw put before it would break that. The count
        // takes only messages holding " line ", which leaves out anything else logged meanwhile.
        var seen = new Seen(DataFolders.Persistent, Engine.Random.Range(0, 1_000_000), PreferenceStore.GetInt("level"), ReducedMotion.Enabled,
            Engine.Text.SizeScale, Application.RunInBackground, DeviceClock.Now, DeviceInfo.UniqueIdentifier, log.Entries.Count(e => e.Message.Contains(" line ", StringComparison.Ordinal)));
        PreferenceStore.Save();
        return seen;
    }

    [Fact]
    public void TwoGamesOnTwoThreads_EachSeeOnlyTheirOwnServicesAndLog()
    {
        using var together = new Barrier(2);
        var first = new DateTime(2026, 1, 2, 8, 0, 0, DateTimeKind.Local);
        var second = new DateTime(2030, 6, 7, 20, 0, 0, DateTimeKind.Local);
        Seen? a = null, b = null;
        var threads = new[]
        {
            new Thread(() => a = Play(11, "a", comfort: true, first, together)),
            new Thread(() => b = Play(22, "b", comfort: false, second, together)),
        };
        // each game on a flow of its own, as two processes would be: nothing of this test's flow is shared
        using (ExecutionContext.SuppressFlow())
            foreach (var t in threads) t.Start();
        // Join returns false after 60 seconds, so a game stuck at the barrier fails the test
        // instead of blocking it for good.
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(60)));

        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.Equal(Path.Combine(_root, "a"), a.Persistent);
        Assert.Equal(Path.Combine(_root, "b"), b.Persistent);
        Assert.Equal((11, 22), (a.Saved, b.Saved));
        Assert.Equal((true, 1.5f, true), (a.ReducedMotion, a.TextScale, a.Background));
        Assert.Equal((false, 1f, false), (b.ReducedMotion, b.TextScale, b.Background));
        Assert.Equal((first, second), (a.Now, b.Now));
        Assert.NotEqual(a.DeviceId, b.DeviceId);
        Assert.Equal(20, a.Lines); // the other game's 20 lines went to its own capture
        Assert.Equal(20, b.Lines);
        // the seed decides the draws, whatever the other game draws meanwhile
        Assert.Equal(new SeededRandom(11).Next(0, 1_000_000), a.Draw);
        Assert.Equal(new SeededRandom(22).Next(0, 1_000_000), b.Draw);
        // each saved into its own folder
        Assert.Equal(11, new PreferenceFile(Path.Combine(_root, "a", PreferenceStore.FileName)).GetInt("level"));
        Assert.Equal(22, new PreferenceFile(Path.Combine(_root, "b", PreferenceStore.FileName)).GetInt("level"));
    }

    [Fact]
    public void TheNextGame_StartsWithFreshServices_WhateverTheOneBeforeChanged()
    {
        var folder = Path.Combine(_root, "old");
        // The block disposes the old game before the next one starts, with its overrides still in
        // place; nothing is put back by hand.
        using (var old = new HeadlessHost(new HeadlessHostOptions { DataFolder = folder, Seed = 5 }))
        {
            DeviceClock.Override(() => new DateTime(2001, 1, 1));
            ReducedMotion.Enabled = true;
            Engine.Text.SizeScale = 2f;
            Application.RunInBackground = true;
            // If this hook outlived its game, an atomic write in the next one would throw.
            AtomicFile.InterruptForTests = _ => throw new IOException("power cut");
            DeviceServices.Current = new RecordingDevice();
            PreferenceStore.SetInt("unsaved", 1);
            VideoPlayer.Decoder = new NoDecoder();
            SceneManager.TemplateSceneLoader = null;
        }

        // No DataFolder is given, so the host has to choose one, and it must not be the old
        // game's.
        using var next = new HeadlessHost();
        Assert.NotEqual(folder, DataFolders.PersistentInUse);
        Assert.False(PreferenceStore.HasKey("unsaved"));
        Assert.NotEqual(2001, DeviceClock.Now.Year);
        Assert.False(ReducedMotion.Enabled);
        Assert.Equal(1f, Engine.Text.SizeScale);
        Assert.False(Application.RunInBackground);
        Assert.Null(AtomicFile.InterruptForTests);
        Assert.IsNotType<RecordingDevice>(DeviceServices.Current);
        Assert.Null(VideoPlayer.Decoder);
        Assert.NotNull(SceneManager.TemplateSceneLoader);
    }

    [Fact]
    public void ALineLoggedWhereNoGameListens_ReachesOnlyTheProcessWideListeners()
    {
        using var host = new HeadlessHost();
        using var mine = Log.Capture();
        var everywhere = new List<string>();
        void Record(LogLevel level, string message, string trace)
        {
            // The handler runs on the thread that logs, so this thread and the other one may both
            // reach the list.
            lock (everywhere) everywhere.Add(message);
        }
        // The event is process-wide, so the handler has to come off in the finally; left on, it
        // would go on collecting lines from later tests.
        Log.ProcessMessageLogged += Record;
        try
        {
            Thread elsewhere;
            // a thread that carries none of this test's flow, as another game's would
            using (ExecutionContext.SuppressFlow())
            {
                // _root holds a fresh Guid, so neither line can be mistaken for one logged by
                // another test.
                elsewhere = new Thread(() => Log.Info("from elsewhere " + _root));
                elsewhere.Start();
            }
            elsewhere.Join();
            Log.Info("from here " + _root);
        }
        finally
        {
            Log.ProcessMessageLogged -= Record;
        }

        // The capture must hold the local line and nothing else. The process-wide list is checked
        // with Contains, as lines from tests running at the same time may land in it too.
        Assert.Equal(["from here " + _root], mine.Entries.Select(e => e.Message));
        // Removing the handler doesn't wait for a call already running on another thread, so the
        // list is still read under the lock.
        lock (everywhere)
        {
            Assert.Contains("from elsewhere " + _root, everywhere);
            Assert.Contains("from here " + _root, everywhere);
        }
    }

    /// <summary>
    /// Records nothing: the test needs only a type it can tell apart from the device a fresh game
    /// gets.
    /// </summary>
    sealed class RecordingDevice : IDeviceServices
    {
        public bool HasVibrator => false;
        public bool HasAmplitudeControl => false;
        public bool OpenUrl(string url) => true;
        public bool CopyToClipboard(string text) => true;
        public void Share(string title, string text, string? filePath = null) { }
        public void Vibrate(long milliseconds, int amplitude = 0) { }
        public void CancelVibration() { }
    }

    /// <summary>
    /// The test checks only that Decoder is null again in the next game, so an implementation that
    /// refuses to open anything is enough.
    /// </summary>
    sealed class NoDecoder : IVideoDecoder
    {
        public bool IsAvailable => false;
        public IVideoFrameReader? Open(string path, out string error)
        {
            error = "no decoder";
            return null;
        }
    }
}
