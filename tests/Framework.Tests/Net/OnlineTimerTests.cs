/*
 * Checks timers that keep counting while the game is closed, by comparing a stored start time with
 * the device clock. The clock is a field the tests move by hand, so hours pass without waiting.
 * Each test runs on a host whose Timer component loads saved data at start, and Restart replaces
 * that host over the same storage to act out a new launch. Whether the old host was paused, quit
 * or simply dropped decides which changes survive.
 */
using System.Text.RegularExpressions;
using Engine;
using Framework.Tests.Storage;
using Vardek;

namespace Framework.Tests.Net;

public sealed class OnlineTimerTests : StorageFixture
{
    /// <summary>
    /// The 400 milliseconds are there on purpose: timers work in whole seconds, so the fraction
    /// must be dropped.
    /// </summary>
    DateTime _now = new(2025, 3, 10, 9, 30, 0, 400);
    HeadlessHost _host;

    public OnlineTimerTests()
    {
        // The lambda reads the field at each call, so a later change to _now is seen at once.
        DeviceClockSource = () => _now;
        _host = Start();
    }

    // A fresh process: nothing in memory, the component created in the start scene loads the saved timers.
    HeadlessHost Start()
    {
        var h = NewHost();
        new SceneObject("Game").AddComponent<Online.Timer>();
        h.Step();
        return h;
    }

    /// <summary>
    /// With quitFirst the old game gets its quit event and can save; without it the host just
    /// disappears, as when a process is killed.
    /// </summary>
    void Restart(bool quitFirst)
    {
        if (quitFirst) _host.Quit();
        _host.Dispose();
        _host = Start();
    }

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void FirstAsk_StartsTheTimerNow()
    {
        Assert.Equal(86400, Online.Timer.GetRemainSeconds(1, 86400));
        var t = Assert.Single(Online.Timer.Data);
        Assert.Equal(Online.Timer.CurrentSeconds, t.startTime);
        Assert.Equal(_now.Ticks / TimeSpan.TicksPerSecond, Online.Timer.CurrentSeconds);
    }

    [Fact]
    public void LaterAsk_UsesTheStoredDuration()
    {
        Online.Timer.GetRemainSeconds(1, 86400);
        _now = _now.AddSeconds(100);
        // The timer exists already, so the 5 is ignored: 86400 - 100 = 86300.
        Assert.Equal(86300, Online.Timer.GetRemainSeconds(1, 5));
    }

    /// <summary>
    /// The result is rounded down and may go below zero: 5 - 10 gives -5, and 1.5 - 1 = 0.5 gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 10, -5)]
    [InlineData(5f, 5, 0)]
    [InlineData(0.5f, 0, 0)]
    [InlineData(1.5f, 1, 0)]
    [InlineData(86400f, 86399, 1)]
    public void Remaining_IsTheFloorOfWhatIsLeft(float duration, int secondsLater, int expected)
    {
        Online.Timer.Set(7, duration);
        _now = _now.AddSeconds(secondsLater);
        Assert.Equal(expected, Online.Timer.GetRemainSeconds(7, duration));
    }

    [Fact]
    public void Remaining_FallsByTheTimeSpentAway()
    {
        Online.Timer.GetRemainSeconds(1, 86400);
        Restart(quitFirst: true);
        // The clock moves only after the restart, so the elapsed time must come from the saved
        // start: 86400 - 10800 = 75600.
        _now = _now.AddHours(3);
        Assert.Equal(86400 - 3 * 3600, Online.Timer.GetRemainSeconds(1, 10));
    }

    [Fact]
    public void Removed_IsGone_ButComesBackAfterARestartWithoutSave()
    {
        // Set writes to storage at once, while Remove changes only memory until the next save.
        // That is why the timer returns after a kill.
        Online.Timer.Set(2, 60);
        Online.Timer.Remove(2);
        Assert.False(Online.Timer.Exist(2));

        _host.Dispose(); // killed: no pause, no quit
        _host = Start();
        Assert.True(Online.Timer.Exist(2));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PauseAndQuit_SaveTheRemoval(bool pause)
    {
        Online.Timer.Set(2, 60);
        Online.Timer.Remove(2);
        if (pause) _host.Pause();
        // In the pause case the host is dropped without quitting, so the pause alone must have
        // saved the removal.
        Restart(quitFirst: !pause);
        Assert.False(Online.Timer.Exist(2));
    }

    [Fact]
    public void ExplicitStart_IsKept()
    {
        Online.Timer.Set(3, 100, 1234567);
        Assert.Equal(1234567, Assert.Single(Online.Timer.Data).startTime);
        // Setting an existing id without a start time replaces its record and starts it now; no
        // second record appears.
        Online.Timer.Set(3, 50);
        Assert.Equal(Online.Timer.CurrentSeconds, Assert.Single(Online.Timer.Data).startTime);
    }

    [Fact]
    public void SavedFile_IsTheProtectedListOfRecords()
    {
        Online.Timer.Set(1, 86400);
        Online.Timer.Set(4, 2.5f, 99);
        var json = HandDecipherText(File.ReadAllBytes(CurrentFile(Online.Timer.StorageKey)));
        var start = _now.Ticks / TimeSpan.TicksPerSecond;
        // The exact text pins the saved format: field names, their order, whole-second start times
        // and a point in 2.5. Changing any of them could make existing saves unreadable. The sum
        // is checked only for its shape, 16 hex digits.
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape("{\"obj\":[{\"id\":1,\"startTime\":" + start + ",\"duration\":86400},{\"id\":4,\"startTime\":99,\"duration\":2.5}],\"sum\":\"") + "[0-9A-F]{16}\"}$", json);
    }

    [Fact]
    public void DamagedSave_KeepsTheTimersInMemory_AndIsKeptAside()
    {
        Online.Timer.Set(1, 60);
        // Three stray bytes can't be read as a save. Load must then leave the timers in memory
        // alone and set the bad file aside under a new name.
        File.WriteAllBytes(CurrentFile(Online.Timer.StorageKey), new byte[] { 1, 2, 3 });
        using var log = Log.Capture();
        Online.Timer.Load();
        Assert.True(Online.Timer.Exist(1));
        Assert.True(log.Contains(LogLevel.Error, "Can't read file"));
        Assert.Single(Directory.GetFiles(DataDir, "*.corrupt-1.vardek"));
    }

    [Fact]
    public void Init_AddsOneComponent_KeptAcrossSceneLoads()
    {
        EngineObject.DestroyImmediate(SceneObject.Find("Game"));
        Assert.Null(Online.Timer.Instance);
        Online.Timer.Init();
        // The second call must find the first component instead of adding another.
        Online.Timer.Init();
        Assert.Single(SceneObject.FindObjectsByType<Online.Timer>());
        Assert.NotNull(Online.Timer.Instance!.GetComponent<GameManager>());
        SceneManager.LoadScene("Other", _ => { });
        _host.Step();
        Assert.NotNull(Online.Timer.Instance);
    }

    [Fact]
    public void UnixTime_ConvertsToLocalTime()
    {
        // Both sides convert from UTC, so the check holds in whatever time zone the tests run.
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 10, DateTimeKind.Utc).ToLocalTime(), Online.Timer.UnixTimeToLocalTime(10));
        Assert.Matches(new Regex("^\\d+$"), Online.Timer.CurrentSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
