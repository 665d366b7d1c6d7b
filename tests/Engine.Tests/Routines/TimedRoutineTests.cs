/*
 * Checks when routines start, resume and stop, by stepping a headless host one frame at a time.
 * Each test takes a fresh host and owner from Setup and disposes the host at the end. A routine
 * runs to its first yield inside StartRoutine and goes on during host.Step, so the order of
 * entries in a shared list shows what ran when. Frames last 0.1 seconds, and the expected frame
 * counts follow from that.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Routines;

public class TimedRoutineTests
{
    sealed class Owner : Behaviour;

    /// <summary>
    /// The caller owns the returned host and has to dispose it; the tests do so with a using
    /// declaration.
    /// </summary>
    static (HeadlessHost Host, Owner Owner) Setup()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { FrameTime = 0.1f, RethrowCallbackExceptions = true });
        return (host, new SceneObject("owner").AddComponent<Owner>());
    }

    /// <summary>
    /// Logs "start" before its single wait and the label after it, so the log shows how far the
    /// routine got. A null wait resumes on the next frame.
    /// </summary>
    static IEnumerator Mark(List<string> log, object? wait, string label)
    {
        log.Add("start");
        yield return wait;
        log.Add(label);
    }

    /// <summary>
    /// A wait of 0.45 falls between two frame ends, so rounding cannot tip the result: four frames
    /// give 0.4 seconds, too little, and five give 0.5. At scale 0 the scaled wait is still pending
    /// after 50 frames.
    /// </summary>
    [Theory]
    [InlineData("scaled", 1f, 5, true)]
    [InlineData("scaled", 0f, 50, false)]   // paused: scaled waits freeze
    [InlineData("realtime", 0f, 5, true)]   // real time goes on
    [InlineData("realtime", 1f, 4, false)]
    public void Waits_AtTimeScale(string kind, float scale, int frames, bool done)
    {
        var (host, owner) = Setup();
        using var _ = host;
        Time.TimeScale = scale;
        object wait = kind == "scaled" ? new WaitForSeconds(0.45f) : new WaitForSecondsRealtime(0.45f);
        var log = new List<string>();
        var routine = owner.StartRoutine(Mark(log, wait, "done"));
        host.Step(frames);
        Assert.Equal(done, routine.IsDone);
        Assert.Equal(done, log.Contains("done"));
    }

    [Fact]
    public void StartRoutine_RunsToFirstYieldAtOnce_NullResumesNextFrame()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var log = new List<string>();
        owner.StartRoutine(Mark(log, null, "next"));
        Assert.Equal(["start"], log);
        host.Step();
        Assert.Equal(["start", "next"], log);
    }

    /// <summary>
    /// One wait object is yielded again and again, so the elapsed time must be tracked per wait. If
    /// it stayed in the object, the second wait would end too early.
    /// </summary>
    [Fact]
    public void CachedWaitForSeconds_WaitsFullIntervalEachTime()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var ticks = new List<int>();
        var wait = new WaitForSeconds(0.3f);
        IEnumerator Loop()
        {
            while (true)
            {
                yield return wait;
                ticks.Add(Time.FrameCount);
            }
        }
        owner.StartRoutine(Loop());
        host.Step(10);
        // The ticks lie three frames apart, 3 x 0.1 seconds. A fourth would fall on frame 11,
        // beyond the ten steps.
        Assert.Equal([2, 5, 8], ticks);
    }

    [Theory]
    [InlineData("destroy", true)]
    [InlineData("destroy-component", true)]
    [InlineData("deactivate", true)]
    [InlineData("deactivate-parent", true)]
    [InlineData("disable", false)]        // disabling the component does not stop its routines
    public void Routine_StopsWithOwner(string how, bool stops)
    {
        var (host, owner) = Setup();
        using var _ = host;
        // The extra parent lets one case deactivate the owner indirectly, through its hierarchy.
        var parent = new SceneObject("parent");
        owner.Transform.SetParent(parent.Transform);
        var count = 0;
        // Never ends by itself, so IsDone can become true only because something stopped it.
        IEnumerator Tick() { while (true) { count++; yield return null; } }
        var routine = owner.StartRoutine(Tick());
        host.Step();
        switch (how)
        {
            case "destroy": EngineObject.Destroy(owner.SceneObject); break;
            case "destroy-component": EngineObject.Destroy(owner); break;
            case "deactivate": owner.SceneObject.SetActive(false); break;
            case "deactivate-parent": parent.SetActive(false); break;
            case "disable": owner.Enabled = false; break;
        }
        // Gives the change one frame to take effect before the count is read, so a last tick in
        // that frame is not mistaken for a routine still running.
        host.Step();
        var seen = count;
        host.Step(3);
        Assert.Equal(stops, routine.IsDone);
        Assert.Equal(stops, count == seen);
        // Matches both deactivate cases. Activating owner and parent alike undoes either one
        // without asking which it was.
        if (how.StartsWith("deactivate", StringComparison.Ordinal))
        {
            owner.SceneObject.SetActive(true);
            parent.SetActive(true);
            host.Step(2);
            Assert.Equal(seen, count); // reactivation does not bring it back
        }
    }

    /// <summary>
    /// Yielding an enumerator runs it as part of the same routine, while yielding a started routine
    /// waits for a separate one. Both must hold back the outer routine until they finish.
    /// </summary>
    [Fact]
    public void NestedEnumerator_AndWaitingOnRoutine()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return new WaitForSeconds(0.2f);
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after inner");
            var other = owner.StartRoutine(Mark(log, new WaitForSeconds(0.3f), "other done"));
            yield return other;
            log.Add("after other");
        }
        owner.StartRoutine(Outer());
        Assert.Equal(["inner"], log);
        // Three frames cover the inner wait of 0.2 seconds and let the outer routine go on in time
        // to start the other one. That logs "start" at once, but its 0.3 seconds are not over yet.
        host.Step(3);
        Assert.Equal(["inner", "inner done", "after inner", "start"], log);
        host.Step(5);
        Assert.Equal(["inner", "inner done", "after inner", "start", "other done", "after other"], log);
    }

    [Fact]
    public void WaitUntilAndWhile_CheckEachFrame()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var flag = false;
        var log = new List<string>();
        owner.StartRoutine(Mark(log, new WaitUntil(() => flag), "until"));
        // The condition is negated, so both waits end at the same change of flag: WaitUntil when
        // its test turns true, WaitWhile when its test turns false.
        owner.StartRoutine(Mark(log, new WaitWhile(() => !flag), "while"));
        host.Step(3);
        Assert.DoesNotContain("until", log);
        flag = true;
        host.Step();
        Assert.Contains("until", log);
        Assert.Contains("while", log);
    }

    [Fact]
    public void StopRoutine_AndStopAll()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var log = new List<string>();
        var a = owner.StartRoutine(Mark(log, null, "a"));
        owner.StartRoutine(Mark(log, null, "b"));
        owner.StopRoutine(a);
        host.Step();
        // Both routines logged "start" inside StartRoutine, before the stop, so stopping the first
        // one removes just its label.
        Assert.Equal(["start", "start", "b"], log);
        owner.StartRoutine(Mark(log, null, "c"));
        owner.StopAllRoutines();
        host.Step();
        Assert.DoesNotContain("c", log);
    }

    [Fact]
    public void EndOfFrameWait_ResumesAfterRenderOfSameFrame()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var log = new List<string>();
        // The hook puts a marker between the frame's update and its end. With a single step, "end"
        // after "rendered" proves that the routine resumed in that same frame.
        host.Runtime.AfterCamerasRendered = () => log.Add("rendered");
        owner.StartRoutine(Mark(log, WaitForEndOfFrame.Instance, "end"));
        host.Step();
        Assert.Equal(["start", "rendered", "end"], log);
    }

    /// <summary>
    /// A refused start still returns a routine, already done, so the caller gets no null. The body
    /// must not run even to its first yield, hence the empty log.
    /// </summary>
    [Fact]
    public void StartRoutine_OnInactiveObject_IsRefusedAndDone()
    {
        var (host, owner) = Setup();
        using var _ = host;
        using var capture = Log.Capture();
        owner.SceneObject.SetActive(false);
        var log = new List<string>();
        var r = owner.StartRoutine(Mark(log, null, "x"));
        Assert.True(r.IsDone);
        Assert.Empty(log);
        Assert.True(capture.Contains(LogLevel.Warning, "routine not started"));
    }
}
