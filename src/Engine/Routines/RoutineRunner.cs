/*
 * Keeps started routines in one list and resumes them in two passes, RunFrame and RunEndOfFrame.
 * Start registers a routine with its owner and the runner, then runs it to its first wait. Stop
 * and StopAll leave finished routines in the runner's list; Compact drops them after a pass, so
 * indexes stay valid while routines start or stop others.
 */
using System.Collections;

namespace Engine;

/// <summary>Runs the timed routines of a runtime. Walks a flat list by index and compacts it in place: no allocation per frame.</summary>
internal sealed class RoutineRunner(EngineRuntime runtime)
{
    readonly List<TimedRoutine> _routines = new(64);
    bool _hasFinished;

    public int Count => _routines.Count;

    public TimedRoutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new TimedRoutine(owner, routine);
        if (owner.destroyed || !owner.sceneObject.live)
        {
            EngineRuntime.ReportProblem($"routine not started: {owner.Name} ({owner.GetType().Name}) is inactive or destroyed");
            r.Finish();
            return r;
        }
        (owner.routines ??= new List<TimedRoutine>(2)).Add(r);
        // Registered before the first step, because Advance may already end the routine through
        // Stop, which takes it off the owner's list.
        _routines.Add(r);
        r.Advance(runtime);
        return r;
    }

    public void Stop(TimedRoutine routine)
    {
        if (routine.IsDone) return;
        routine.owner?.routines?.Remove(routine);
        routine.Finish();
        _hasFinished = true;
    }

    public void StopAll(Behaviour owner)
    {
        var list = owner.routines;
        if (list == null || list.Count == 0) return;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            list[i].Finish();
        }
        list.Clear();
        _hasFinished = true;
    }

    /// <summary>Resumes routines waiting for the next frame, seconds or a condition.</summary>
    public void RunFrame()
    {
        var list = _routines;
        // Count is read anew each turn, so routines started during the pass are visited too;
        // IsReady refuses those whose yieldFrame is the current frame.
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsDone && r.IsReady(runtime)) r.Advance(runtime);
        }
        Compact();
    }

    public void RunEndOfFrame()
    {
        var list = _routines;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsDone && r.IsReadyAtEndOfFrame(runtime)) r.Advance(runtime);
        }
        Compact();
    }

    void Compact()
    {
        if (!_hasFinished) return;
        _hasFinished = false;
        var list = _routines;
        // With A, finished B and C, C moves to slot 1, w ends at 2 and the last slot is cut,
        // keeping the order.
        var w = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsDone) list[w++] = r;
        }
        list.RemoveRange(w, list.Count - w);
    }
}
