using System.Collections;

namespace Engine;

/// <summary>
/// A running routine owned by a behaviour; it stops with its owner (destroyed or deactivated).
/// Yield it from another routine to wait until it finishes.
/// </summary>
public sealed class TimedRoutine
{
    internal enum WaitKind : byte { None, NextFrame, Seconds, Realtime, Until, While, Routine, EndOfFrame }

    internal Behaviour? owner;
    IEnumerator[] _stack = new IEnumerator[2];
    int _depth;
    internal WaitKind wait;
    internal double until;
    internal Func<bool>? condition;
    internal TimedRoutine? waitOn;
    internal int yieldFrame;
    internal FramePhase yieldPhase;

    /// <summary>Frame times are floats: a wait of 0.3 s must end after three frames of 0.1 s.</summary>
    internal const double TimeSlack = 1e-5;

    internal TimedRoutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        _stack[0] = routine;
        _depth = 1;
    }

    public bool IsDone { get; private set; }

    public bool IsRunning => !IsDone;

    public Behaviour? Owner => owner;

    internal void Finish()
    {
        IsDone = true;
        wait = WaitKind.None;
        condition = null;
        waitOn = null;
        Array.Clear(_stack);
        _depth = 0;
    }

    /// <summary>Runs the routine until its next yield (or its end), nested routines included.</summary>
    internal void Advance(EngineRuntime runtime)
    {
        while (!IsDone)
        {
            var current = _stack[_depth - 1];
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception e)
            {
                runtime.ReportException(e, owner);
                runtime.Routines.Stop(this);
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!moved)
            {
                _stack[--_depth] = null!;
                if (_depth == 0) { runtime.Routines.Stop(this); return; }
                continue;
            }
            if (!Classify(current.Current, runtime)) continue;
            // A yield between frames counts as made in the frame before the next one.
            yieldFrame = runtime.Phase == FramePhase.Idle ? runtime.Clock.FrameCount - 1 : runtime.Clock.FrameCount;
            yieldPhase = runtime.Phase;
            return;
        }
    }

    /// <summary>Sets the wait for a yielded value; false when it is a nested routine to run at once.</summary>
    bool Classify(object? value, EngineRuntime runtime)
    {
        condition = null;
        waitOn = null;
        switch (value)
        {
            case null:
                wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds s:
                wait = WaitKind.Seconds;
                until = runtime.Clock.Elapsed + s.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                wait = WaitKind.Realtime;
                until = runtime.Clock.Realtime + r.Seconds;
                return true;
            case WaitForEndOfFrame:
                wait = WaitKind.EndOfFrame;
                return true;
            case WaitUntil u:
                wait = WaitKind.Until;
                condition = u.Condition;
                return true;
            case WaitWhile w:
                wait = WaitKind.While;
                condition = w.Condition;
                return true;
            case TimedRoutine other:
                wait = WaitKind.Routine;
                waitOn = other;
                return true;
            case IEnumerator nested:
                if (_depth == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
                _stack[_depth++] = nested;
                return false;
            default:
                wait = WaitKind.NextFrame;
                return true;
        }
    }

    /// <summary>True when the wait is over in the per-frame routine pass.</summary>
    internal bool IsReady(EngineRuntime runtime)
    {
        if (yieldFrame >= runtime.Clock.FrameCount) return false;
        switch (wait)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Seconds: return runtime.Clock.Elapsed + TimeSlack >= until;
            case WaitKind.Realtime: return runtime.Clock.Realtime + TimeSlack >= until;
            case WaitKind.Routine: return waitOn == null || waitOn.IsDone;
            case WaitKind.Until:
            case WaitKind.While:
                try
                {
                    return condition!() == (wait == WaitKind.Until);
                }
                catch (Exception e)
                {
                    runtime.ReportException(e, owner);
                    runtime.Routines.Stop(this);
                    return false;
                }
            default: return false;
        }
    }

    internal bool IsReadyAtEndOfFrame(EngineRuntime runtime)
        => wait == WaitKind.EndOfFrame
        && (yieldFrame < runtime.Clock.FrameCount || yieldPhase < FramePhase.EndOfFrame);
}
