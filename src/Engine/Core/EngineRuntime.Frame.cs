/*
 * Drives one frame in two halves that hand over through Phase. FrameUpdate starts only from Idle
 * and leaves Phase at LateUpdate; FrameRender accepts only that state and returns it to Idle
 * through EndFrame. The two must therefore alternate, with nothing calling them from inside a
 * callback. Exceptions from behaviours, cameras and physics are reported and the frame goes on,
 * while one that escapes FrameUpdate closes the frame before it is rethrown.
 */
namespace Engine;

public sealed partial class EngineRuntime
{
    /// <summary>
    /// Reused copy of the camera list, so callbacks may add or remove cameras during the loop. It
    /// at least doubles when too small: a fifth camera takes it from 4 to 8 places.
    /// </summary>
    Camera[] _cameraWalk = new Camera[4];

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds, in the order documented on <see cref="Behaviour"/>.</summary>
    public void Frame(float unscaledDelta)
    {
        FrameUpdate(unscaledDelta);
        FrameRender();
    }

    /// <summary>
    /// The first half of <see cref="Frame"/>: time, input, starts, fixed steps, updates, routines and late updates.
    /// A window may show the previous picture before <see cref="FrameRender"/>, so a rasteriser on the CPU draws it
    /// while the game updates.
    /// </summary>
    public void FrameUpdate(float unscaledDelta)
    {
        if (Phase != FramePhase.Idle) throw new InvalidOperationException("Frame called from inside a frame");
        try
        {
            Phase = FramePhase.Time;
            var tap = FrameTap;
            // The tap may replace the frame's delta before the clock sees it, and the realtime
            // reading afterwards.
            if (tap != null) unscaledDelta = tap.BeforeFrame(unscaledDelta, InputFeed);
            Clock.Advance(unscaledDelta, RealtimeClock);
            if (tap != null) Clock.Realtime = tap.Realtime(Clock.Realtime);

            Phase = FramePhase.Input;
            InputState.Promote(Clock.UnscaledDeltaTime);

            Phase = FramePhase.Start;
            // Before the fixed steps, so a newly live behaviour gets Start ahead of its first
            // FixedUpdate or Update.
            RunStarts();

            Phase = FramePhase.FixedUpdate;
            // Runs no step, one or several, depending on what the clock has to hand out.
            while (Clock.TakeFixedStep())
            {
                Clock.InFixedStep = true;
                try
                {
                    // Walk reports behaviour exceptions itself; the catch below is for the physics
                    // delegates. If PhysicsStepper throws, this step's FixedStepSimulate is
                    // skipped, but later steps still run.
                    Walk(FixedUpdateList, Behaviour.FixedUpdateList);
                    PhysicsStepper?.Invoke(Clock.FixedDeltaTime);
                    FixedStepSimulate?.Invoke(Clock.FixedDeltaTime);
                }
                catch (Exception e) { ReportException(e, null); }
                finally { Clock.InFixedStep = false; }
            }

            Phase = FramePhase.Update;
            Walk(UpdateList, Behaviour.UpdateList);

            Phase = FramePhase.Routines;
            Routines.RunFrame();

            Phase = FramePhase.LateUpdate;
            Walk(LateUpdateList, Behaviour.LateUpdateList);
        }
        catch
        {
            // Only on failure: without the return to Idle, the next frame would be refused.
            EndFrame();
            throw;
        }
    }

    /// <summary>The second half of <see cref="Frame"/>: cameras, end of frame, destruction and sound.</summary>
    public void FrameRender()
    {
        if (Phase != FramePhase.LateUpdate) throw new InvalidOperationException("FrameRender called without FrameUpdate");
        try
        {
            Phase = FramePhase.Render;
            RenderCameras();

            Phase = FramePhase.EndOfFrame;
            Routines.RunEndOfFrame();
            Walk(EndOfFrameList, Behaviour.EndOfFrameList);

            Phase = FramePhase.Destroy;
            // After rendering and end-of-frame callbacks, so objects queued during the updates are
            // still there for both.
            RunDestruction();
            AdvanceAudio();
        }
        finally
        {
            EndFrame();
        }
    }

    void EndFrame()
    {
        Phase = FramePhase.Idle;
        Clock.FrameCount++;
    }

    void RenderCameras()
    {
        var count = cameras.Count;
        if (count > 0)
        {
            if (_cameraWalk.Length < count) _cameraWalk = new Camera[Math.Max(count, _cameraWalk.Length * 2)];
            cameras.CopyTo(_cameraWalk);
            // Insertion sort by depth: few cameras, stable, no allocation.
            for (var i = 1; i < count; i++)
            {
                var c = _cameraWalk[i];
                var j = i - 1;
                // The strict comparison keeps cameras of equal depth in list order. Depths 0, 2, 1
                // become 0, 1, 2 by moving the 2 up one place.
                while (j >= 0 && _cameraWalk[j].Depth > c.Depth) { _cameraWalk[j + 1] = _cameraWalk[j]; j--; }
                _cameraWalk[j + 1] = c;
            }
            for (var i = 0; i < count; i++)
            {
                var camera = _cameraWalk[i];
                // Cleared so the reused array does not keep a destroyed camera in memory.
                _cameraWalk[i] = null!;
                if (!camera.live) continue;
                var list = camera.sceneObject.components;
                // OnPreRender goes only to behaviours on the camera's own scene object. Count is
                // read anew each turn because a callback may change the list.
                for (var k = 0; k < list.Count; k++)
                {
                    if (list[k] is not Behaviour b || !b.live || !b.Has(BehaviourCallback.OnPreRender)) continue;
                    try { b.CallOnPreRender(camera); }
                    catch (Exception e) { ReportException(e, b); }
                }
                // An OnPreRender callback may have switched the camera off.
                if (!camera.live) continue;
                try { RenderCallback?.Invoke(camera); }
                catch (Exception e) { ReportException(e, camera); }
            }
        }
        try { AfterCamerasRendered?.Invoke(); }
        catch (Exception e) { ReportException(e, null); }
    }
}
