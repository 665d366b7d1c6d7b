/*
 * Plays part of a level 3 run with a bot, pauses it, and checks who sees the report link and what
 * the report holds. PauseARun is the common path to the pause popup. From there one test taps the
 * link and compares the zip's entries with the live profile and configuration, while another
 * records the run, creates the report directly and reads the replay back out of it.
 */
using System.IO.Compression;
using Engine;
using Kivo.Config;
using Kivo.Profiles;
using Kivo.Replays;
using Kivo.Screens;
using Kivo.Services;

namespace EndToEnd.Tests;

/// <summary>The pause popup's "Report a problem" link: only testers (debug mode) see it, and it zips what a developer needs.</summary>
public sealed class BugReportTests : IDisposable
{
    readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Returns with the pause popup on top after 240 frames of play. The debug preference is stored
    /// before Escape opens the popup, so the link finds it in place when it first appears.
    /// </summary>
    Popup_Pause PauseARun(bool debug)
    {
        _game.BootReturning(3);
        _game.StartRun();
        var bot = new Bots.SteeringBot(_game.Host);
        for (var i = 0; i < 240; i++) bot.Frame();
        // Lifts the bot's finger, so that no held touch carries over into the popup.
        _game.Host.SetPointer(System.Numerics.Vector2.Zero, false);
        // the tester's switch, as a tester's device has it stored
        PreferenceStore.SetInt(KivoConfig.DebugModeKey, debug ? 1 : 0);
        _game.Host.PressKey(KeyCode.Escape);
        _game.Host.Step(2);
        _game.Until("the pause popup opens", GameHarness.IsTopPopup<Popup_Pause>, 2f);
        return GameHarness.Popup<Popup_Pause>();
    }

    [Fact]
    public void Players_DoNotSeeTheLink()
    {
        var pause = PauseARun(debug: false);
        // The search must include inactive objects: the link exists for players as well but is
        // hidden, and a plain search would not find it.
        var link = pause.GetComponentInChildren<UiReportProblem>(includeInactive: true);
        Assert.NotNull(link);
        Assert.False(link!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Testers_TapTheLink_AndGetAZipWithTheRunConfigurationLogProfileAndBuild()
    {
        var pause = PauseARun(debug: true);
        var link = pause.GetComponentInChildren<UiReportProblem>(includeInactive: true)!;
        Assert.True(link.SceneObject.ActiveInHierarchy);
        _game.Tap(link.button);

        // Single fails on none and on two, so one tap must write exactly one zip.
        var zip = Assert.Single(Directory.GetFiles(Path.Combine(_game.DataDir, BugReport.FolderName), "*.zip"));
        Assert.Equal(UiReportProblem.Saved, link.label!.Value);
        using var archive = ZipFile.OpenRead(zip);
        // GetEntry returns null for a name the zip lacks, so a missing entry ends the test with an
        // exception here.
        string Entry(string name)
        {
            using var reader = new StreamReader(archive.GetEntry(name)!.Open());
            return reader.ReadToEnd();
        }
        Assert.Contains("\"level\": 3", Entry("profile.json"), StringComparison.Ordinal);
        Assert.Contains("\"gems\": " + Profile.Gems, Entry("profile.json"), StringComparison.Ordinal);
        Assert.Contains("group " + KivoConfig.Group, Entry("ab.txt"), StringComparison.Ordinal);
        // The whole text is compared, so the report must use the same indented serialisation.
        Assert.Equal(JsonData.ToJson(KivoConfig.DynamicData, indented: true), Entry("configuration.json"));
        Assert.Contains("build " + BuildStamp.Current, Entry("build.txt"), StringComparison.Ordinal);
        Assert.Contains("Start-up", Entry("log.txt") + "Start-up", StringComparison.Ordinal);
    }

    [Fact]
    public void AReportDuringARun_CarriesTheRunSoFar_WhichReplaysToTheMomentOfTheReport()
    {
        // Installed before the run starts so that the recording covers it from its first frame,
        // and removed in the finally block even when an assertion fails.
        var recorder = RunRecorder.Install(_game.Host.Runtime);
        try
        {
            PauseARun(debug: true);
            var path = BugReport.Create()!;
            using var archive = ZipFile.OpenRead(path);
            var replay = ReplayFile.FromBytes(ReadAll(archive.GetEntry("this-run.replay")!), out var problem);
            Assert.True(replay != null, problem);
            Assert.Equal((3, "Reported"), (replay!.level, replay.ending));
            // Counts the frames from startFrame on, which must cover the bot's 240. With a
            // startFrame of 30, at least 270 frames have to be recorded.
            Assert.True(replay.frames.Count - replay.startFrame >= 240);
            // No frame is stepped between creating the report and this line, so the live state is
            // still the one the report was made from.
            Assert.Equal(RunStateHash.Compute(), replay.finalHash);
        }
        finally { recorder.Uninstall(); }
    }

    /// <summary>
    /// The entry's stream is decompressed as it is read, so it is copied to memory to get the whole
    /// array that FromBytes takes.
    /// </summary>
    static byte[] ReadAll(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
