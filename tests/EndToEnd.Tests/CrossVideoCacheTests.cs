/*
 * Runs the game's video cache in real time against a local publisher server. A test puts videos
 * into the server's folder, names their addresses with List and then calls StartCache; after that
 * it steps the game until the expected log message or file appears, and compares the files in the
 * game's data folder with the server's. CutOffProxy provides the broken and the silent
 * connections. The last test calls FileDownload directly, to control how much disk space must stay
 * free.
 */
using Engine;
using Kivo.Config;
using Kivo.Services;
using Platform.Testing;
using Server;
using Vardek;
using LogLevel = Engine.LogLevel;

namespace EndToEnd.Tests;

/// <summary>
/// The video cache against the real publisher server on 127.0.0.1: every listed video fetched once in list order, a
/// 404 left for a later cycle, a cut-off download continued on the next start, a body over the size limit dropped,
/// and a server that never answers cut off by the time limit. A half-written file is never taken for a video.
/// </summary>
[Collection(RealClockCollection.Name)]
public sealed class CrossVideoCacheTests : IDisposable
{
    readonly string _serverData = GameHarness.NewDataDir();
    /// <summary>
    /// Downloads take real time, so the game has to run on the wall clock; a simulated one could
    /// pass a time limit before the server had answered.
    /// </summary>
    GameHarness _game = new(wallClock: true);
    /// <summary>
    /// Replaceable because messages are matched over the whole capture: a test that relaunches
    /// starts a new one, so that a message from the first launch cannot satisfy a wait in the
    /// second.
    /// </summary>
    LogCapture _logs = Log.Capture();

    public void Dispose()
    {
        _logs.Dispose();
        _game.Dispose();
        GameHarness.DeleteData(_serverData);
    }

    string ServerVideos => Path.Combine(_serverData, "videos");

    async Task<PublisherServer> StartServer()
    {
        Directory.CreateDirectory(ServerVideos);
        // The seed folder named here is not created, so the server offers just the videos that a
        // test has put into its folder.
        return await PublisherServer.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = _serverData,
            SeedVideosFolder = Path.Combine(_serverData, "no-seed"),
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
    }

    /// <summary>
    /// Replaces the whole list, in the given order. The address is resolved against the server's
    /// root, so "one.mp4" becomes "videos/one.mp4" there, and the name is the file name without its
    /// extension.
    /// </summary>
    static void List(Uri server, params string[] files)
    {
        KivoConfig.AdPlaces.crossVideos = files.Select(f => new AdPlaces.CrossVideo
        {
            name = Path.GetFileNameWithoutExtension(f),
            url = new Uri(server, "videos/" + f).AbsoluteUri,
            link = "https://play.example.com/" + f,
        }).ToList();
    }

    /// <summary>
    /// A cached video lies directly in the game's data folder under the file name from its address,
    /// beside the player's save.
    /// </summary>
    string Cached(string file) => Path.Combine(_game.DataDir, file);

    /// <summary>
    /// Calls the start-up hook by hand, once the list and limits are set, so that the first cycle
    /// already works with them.
    /// </summary>
    void StartCache() => KivoVideoCache.OnRuntimeInitialized();

    [Fact]
    public async Task ThreeVideos_TheMissingSecond_IsPassedOver_AndFetchedOnALaterCycle()
    {
        await using var server = await StartServer();
        TestVideo.Make(Path.Combine(ServerVideos, "one.mp4"), 32, 32, 5);
        TestVideo.Make(Path.Combine(ServerVideos, "three.mp4"), 32, 32, 5);
        List(server.Address, "one.mp4", "two.mp4", "three.mp4");
        StartCache();
        // Set before the game steps another frame, so that the rest after the failed cycle is one
        // second and the later cycle comes within the test.
        SceneObject.FindAnyObjectByType<KivoVideoCache>()!.failedCycleRest = 1f;

        _game.Until("the first and third are cached", () => _logs.Contains(LogLevel.Info, "one.mp4 cached") && _logs.Contains(LogLevel.Info, "three.mp4 cached"));
        Assert.True(File.Exists(Cached("one.mp4")) && File.Exists(Cached("three.mp4")));
        Assert.False(File.Exists(Cached("two.mp4")));
        Assert.True(_logs.Contains(LogLevel.Warning, "two.mp4 not cached: HTTP 404"));
        var order = _logs.Entries.Select(e => e.Message).Where(m => m.StartsWith("Cross video ", StringComparison.Ordinal)).ToList();
        // The failure of the second is logged before the success of the third, which shows that
        // the list is worked through in order and that a 404 does not stop it. Both messages are
        // known to exist by now, so neither index is -1.
        Assert.True(order.FindIndex(m => m.Contains("two.mp4 not cached", StringComparison.Ordinal)) < order.FindIndex(m => m.Contains("three.mp4 cached", StringComparison.Ordinal)), string.Join("\n", order));

        // the publisher adds it: a later cycle (after the rest that follows a cycle of failures) picks it up
        TestVideo.Make(Path.Combine(ServerVideos, "two.mp4"), 32, 32, 5);
        _game.Until("the second is cached", () => _logs.Contains(LogLevel.Info, "two.mp4 cached"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(ServerVideos, "two.mp4")), File.ReadAllBytes(Cached("two.mp4")));
        // The pattern matches the part file as well as its tag, so nothing half-finished may be
        // left.
        Assert.Empty(Directory.GetFiles(_game.DataDir, "*.part*"));
    }

    [Fact]
    public async Task AVideoTheServerKeepsMissing_IsAskedForLessAndLessOften_WarnedAboutOnce_AndFetchedOnceThere()
    {
        await using var server = await StartServer();
        List(server.Address, "late.mp4");
        StartCache();
        var cache = SceneObject.FindAnyObjectByType<KivoVideoCache>()!;
        cache.failedCycleRest = 0.1f;

        // rests of 0.1, 0.2 and 0.4 s: the fourth failed cycle rests 0.8 s
        _game.Until("the rest has doubled three times", () => cache.CurrentRest >= 0.8);
        // Several cycles have failed by now, yet the warning appears once: repeats of the same
        // failure stay out of the warnings.
        Assert.Equal(1, _logs.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("late.mp4 not cached: HTTP 404", StringComparison.Ordinal)));
        Assert.True(cache.CurrentRest <= KivoVideoCache.FailedCycleRestLimit);

        TestVideo.Make(Path.Combine(ServerVideos, "late.mp4"), 32, 32, 5);
        // The video is found by the next attempt after the rest then running, so this wait has to
        // outlast a rest that has already doubled several times.
        _game.Until("the video is cached once the server has it", () => _logs.Contains(LogLevel.Info, "late.mp4 cached"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(ServerVideos, "late.mp4")), File.ReadAllBytes(Cached("late.mp4")));
    }

    [Fact]
    public async Task ListReplacedMidCycle_ByADownloadedConfiguration_IsFetchedWithoutWaitingOutTheRest()
    {
        await using var server = await StartServer();
        TestVideo.Make(Path.Combine(ServerVideos, "new.mp4"), 32, 32, 5);
        // Nothing is expected to answer on this port, so each address fails quickly. Three are
        // listed so that the list can be replaced while the cycle still has b and c ahead of it.
        List(new Uri("http://127.0.0.1:9/"), "a.mp4", "b.mp4", "c.mp4");
        StartCache();
        _game.Until("the first dead address fails", () => _logs.Contains(LogLevel.Warning, "a.mp4 not cached"));

        List(server.Address, "new.mp4");
        // The rest keeps its default length here, and five seconds is the bound that shows the new
        // list is not made to wait for it.
        _game.Until("the new list's video is cached", () => _logs.Contains(LogLevel.Info, "new.mp4 cached"), 5f);
    }

    [Fact]
    public async Task DownloadCutOff_LeavesOnlyAPart_AndTheNextStartContinuesItWithARange()
    {
        await using var server = await StartServer();
        var original = Path.Combine(ServerVideos, "long.mp4");
        TestVideo.Corrupt(original, length: 300_000, seed: 5);
        // The proxy passes on 120,000 of the 300,000 bytes and then drops the connection. It is
        // disposed with this block, before the second start.
        using (var line = CutOffProxy.Forwarding(server.Address, cutAfter: 120_000))
        {
            List(line.Address, "long.mp4");
            StartCache();
            _game.Until("the cut-off download gives up", () => _logs.Contains(LogLevel.Warning, "long.mp4 not cached"));
        }
        Assert.False(File.Exists(Cached("long.mp4")));
        // Exactly the bytes that came through are kept, under the part name, so the next start
        // knows where to go on.
        Assert.Equal(120_000, new FileInfo(Cached("long.mp4") + FileDownload.PartSuffix).Length);

        // The relaunched game keeps the data folder and with it the part, but the list has to be
        // set again for the new launch.
        _game = _game.Relaunch(wallClock: true);
        _logs.Dispose();
        _logs = Log.Capture();
        // The address now points to the server itself instead of the proxy, so the part is picked
        // up by file name and tag although the host's port has changed.
        List(server.Address, "long.mp4");
        StartCache();
        _game.Until("the download is finished", () => _logs.Contains(LogLevel.Info, "long.mp4 cached"));

        Assert.Equal(File.ReadAllBytes(original), File.ReadAllBytes(Cached("long.mp4")));
        // The "(continued)" ending is what tells a resumed download from a whole one, since the
        // finished file is the same either way.
        Assert.True(_logs.Contains(LogLevel.Info, "long.mp4 cached as " + Cached("long.mp4") + " (continued)"));
        Assert.Empty(Directory.GetFiles(_game.DataDir, "*.part*"));
    }

    [Fact]
    public async Task PartOfAnOlderVersion_IsNotContinued_TheVideoIsFetchedWhole()
    {
        await using var server = await StartServer();
        var original = Path.Combine(ServerVideos, "clip.mp4");
        TestVideo.Corrupt(original, length: 50_000, seed: 8);
        // A part of 20,000 zero bytes, with a tag that does not match the server's file. Had it
        // been continued, the result would begin with these zeros and the byte comparison would
        // fail.
        File.WriteAllBytes(Cached("clip.mp4") + FileDownload.PartSuffix, new byte[20_000]);
        File.WriteAllText(Cached("clip.mp4") + FileDownload.TagSuffix, "Mon, 01 Jan 2024 00:00:00 GMT");
        List(server.Address, "clip.mp4");
        StartCache();

        _game.Until("the video is cached", () => File.Exists(Cached("clip.mp4")));
        Assert.Equal(File.ReadAllBytes(original), File.ReadAllBytes(Cached("clip.mp4")));
    }

    [Fact]
    public async Task VideoOverTheSizeLimit_IsDropped_PartAndAll()
    {
        await using var server = await StartServer();
        TestVideo.Corrupt(Path.Combine(ServerVideos, "huge.mp4"), length: 64_000);
        List(server.Address, "huge.mp4");
        // The file is 64,000 bytes, well over this limit, which is set before the cache starts so
        // that it holds for the first download.
        KivoConfig.AdPlaces.crossVideoMaxBytes = 10_000;
        StartCache();

        _game.Until("the download is refused", () => _logs.Contains(LogLevel.Warning, "huge.mp4 not cached"));
        Assert.True(_logs.Contains(LogLevel.Warning, "over the limit of 10000"));
        // The trailing star covers the video, its part and its tag.
        Assert.Empty(Directory.GetFiles(_game.DataDir, "huge.mp4*"));
    }

    [Fact]
    public void ServerThatNeverAnswers_IsCutOffByTheTimeLimit()
    {
        // Gives the cache a connection on which no answer comes, so that its own time limit is the
        // one thing that can end the download.
        using var silent = CutOffProxy.Silent();
        List(silent.Address, "slow.mp4");
        KivoConfig.AdPlaces.crossVideoTimeout = 1f;
        StartCache();

        // The limit is one second; the ten seconds allowed here leave room for a slow machine.
        _game.Until("the time limit ends the download", () => _logs.Contains(LogLevel.Warning, "slow.mp4 not cached: no complete answer within 1 s"), 10f);
        Assert.False(File.Exists(Cached("slow.mp4")));
    }

    [Fact]
    public async Task UnsafeAddresses_AreRefusedOnce_AndTheRestIsStillFetched()
    {
        await using var server = await StartServer();
        TestVideo.Make(Path.Combine(ServerVideos, "fine.mp4"), 32, 32, 5);
        // This file lies where a download of the same name would be stored, so the first address
        // below would overwrite the save if it were followed.
        File.WriteAllText(Cached("profile.vardek"), "the player's save");
        KivoConfig.AdPlaces.crossVideos =
        [
            new() { name = "Save", url = new Uri(server.Address, "videos/profile.vardek").AbsoluteUri },
            new() { name = "Climb", url = server.Address.AbsoluteUri + "videos/..%2F..%2Fescape.mp4" },
            new() { name = "Fine", url = new Uri(server.Address, "videos/fine.mp4").AbsoluteUri },
        ];
        StartCache();

        // The plain video is last in the list, so its arrival shows that both refused entries were
        // passed over.
        _game.Until("the plain video is cached", () => File.Exists(Cached("fine.mp4")));
        // One more second gives the cache time to meet the two addresses again; the counts below
        // must still be one each.
        _game.StepUntil(() => false, 1f);
        Assert.Equal("the player's save", File.ReadAllText(Cached("profile.vardek")));
        Assert.Equal(1, _logs.Entries.Count(e => e.Message.Contains("profile.vardek refused", StringComparison.Ordinal)));
        Assert.Equal(1, _logs.Entries.Count(e => e.Message.Contains("escape.mp4 refused", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The suffixes put the link in place of the part, of its tag and, when empty, of the finished
    /// video.
    /// </summary>
    public static TheoryData<string> PlantedLinks => new() { ".part", ".part.tag", "" };

    [Theory]
    [MemberData(nameof(PlantedLinks))]
    public async Task LinkPlantedInTheCache_IsNeverWrittenThrough_AndTheVideoIsARegularFile(string suffix)
    {
        await using var server = await StartServer();
        TestVideo.Make(Path.Combine(ServerVideos, "hole-run.mp4"), 32, 32, 5);
        var outside = Path.Combine(_serverData, "outside.txt");
        File.WriteAllText(outside, "someone else's file");
        // The link leads out of the game's data folder. In the case without a suffix a file seems
        // to exist under the video's own name, so the cache must look at what kind of file it is
        // before taking it for a cached video.
        File.CreateSymbolicLink(Cached("hole-run.mp4" + suffix), outside);
        List(server.Address, "hole-run.mp4");
        StartCache();

        _game.Until("the video is cached", () => _logs.Contains(LogLevel.Info, "hole-run.mp4 cached"));
        Assert.Equal("someone else's file", File.ReadAllText(outside));
        // The text outside is untouched, and the name now belongs to a file of its own, so the
        // link was replaced and not followed.
        Assert.Equal(RegularFile.Kind.Regular, RegularFile.KindOf(Cached("hole-run.mp4")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(ServerVideos, "hole-run.mp4")), File.ReadAllBytes(Cached("hole-run.mp4")));
        Assert.Empty(Directory.GetFiles(_game.DataDir, "*.part*"));
    }

    [Fact]
    public async Task ListLongerThanACampaign_IsFetchedOnlyToTheLimit_AndMissingVideosLeaveNoTags()
    {
        await using var server = await StartServer();
        var files = Enumerable.Range(0, DynamicDataCheck.MaxCrossVideos + 10).Select(i => $"v{i}.mp4").ToArray();
        // Videos with even numbers exist and those with odd numbers answer 404, so successes and
        // failures alternate through the list.
        foreach (var f in files.Where((_, i) => i % 2 == 0)) TestVideo.Make(Path.Combine(ServerVideos, f), 16, 16, 2);
        File.WriteAllText(Cached("left.mp4" + FileDownload.TagSuffix), "\"old\""); // a tag whose part is gone
        List(server.Address, files);
        StartCache();

        // The highest even number within the limit. Were the limit 20, the entries tried would be
        // v0 to v19, of which v18 is the last that exists, and ten files would be cached.
        _game.Until("the first cycle ends", () => _logs.Contains(LogLevel.Info, $"v{DynamicDataCheck.MaxCrossVideos - 2}.mp4 cached"));
        // Two further seconds give an entry beyond the limit the chance to turn up wrongly.
        _game.StepUntil(() => false, 2f);
        var cached = Directory.GetFiles(_game.DataDir, "v*.mp4").Select(Path.GetFileName).ToHashSet();
        Assert.Equal(DynamicDataCheck.MaxCrossVideos / 2, cached.Count);
        Assert.DoesNotContain($"v{DynamicDataCheck.MaxCrossVideos}.mp4", cached);
        Assert.Empty(Directory.GetFiles(_game.DataDir, "*" + FileDownload.TagSuffix));
        // " cached" also occurs in "not cached", so this counts failed attempts along with
        // successful ones.
        var asked = _logs.Entries.Count(e => e.Message.StartsWith("Cross video ", StringComparison.Ordinal) && (e.Message.Contains(" cached", StringComparison.Ordinal)));
        Assert.InRange(asked, 1, KivoVideoCache.MaxFetchesPerStart);
    }

    [Fact]
    public async Task ADiskWithoutRoomForSaves_GetsNoVideo_NorAfterSpaceIsFreed()
    {
        await using var server = await StartServer();
        TestVideo.Make(Path.Combine(ServerVideos, "a.mp4"), 32, 32, 5);
        // Asking for 1 GiB more than is free keeps the demand out of reach even if some space is
        // released meanwhile. The size limit of 1 MiB is kept apart from this, so the result names
        // the lack of space as the reason.
        var free = new DriveInfo(_game.DataDir).AvailableFreeSpace;
        // the whole free space counts as what saves need: no video may take any of it
        var download = FileDownload.Start(new Uri(server.Address, "videos/a.mp4").AbsoluteUri, Cached("a.mp4"), 1 << 20, TimeSpan.FromSeconds(10), keepFreeBytes: free + (1L << 30));
        _game.Until("the download ends", () => download.IsDone);

        Assert.Equal(FileDownloadResult.NoSpace, download.Result);
        Assert.Empty(Directory.GetFiles(_game.DataDir, "a.mp4*"));
    }
}
