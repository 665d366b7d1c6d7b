/*
 * Scripts a headless host step by step and checks what a small Behaviour does in response. A
 * Scenario queues steps and does nothing until Run drives the host through them in order, so
 * lambdas read the mover's state at their own step. The last test bypasses Scenario and steps the
 * host directly to see how callback exceptions come out.
 */
using Engine;

namespace Engine.Tests.Hosting;

public class ScenarioTests
{
    sealed class Mover : Behaviour
    {
        public bool Moving;
        public float X;
        protected override void Update()
        {
            if (Engine.Input.GetKeyDown(KeyCode.Space)) Moving = true;
            if (Moving) X += Time.DeltaTime;
        }
    }

    [Fact]
    public void Scenario_RunsStepsInOrder()
    {
        using var host = new HeadlessHost();
        var mover = new SceneObject().AddComponent<Mover>();
        new Scenario(host)
            .Do("press space", () => host.PressKey(KeyCode.Space))
            .Until("the mover is moving", () => mover.Moving, maxFrames: 5)
            .Seconds(1f)
            .Check("it went about a second", () => mover.X > 0.95f)
            .Run();
    }

    [Fact]
    public void Scenario_WaitThatNeverHolds_FailsFastNamingTheStep()
    {
        using var host = new HeadlessHost();
        var mover = new SceneObject().AddComponent<Mover>();
        var e = Assert.Throws<ScenarioFailedException>(() => new Scenario(host)
            .Frames(2)
            .Until("the mover is moving", () => mover.Moving, maxFrames: 10)
            .Run());
        // Steps count from 1: Frames(2) is step 1 and the wait is step 2.
        Assert.Contains("step 2 \"the mover is moving\"", e.Message, StringComparison.Ordinal);
        // 2 frames plus the full 10-frame budget of the wait gives 12, so the wait neither stops
        // early nor runs over.
        Assert.Equal(12, host.FramesRun);
    }

    [Fact]
    public void RethrowOption_SurfacesCallbackExceptionsAfterTheFrame()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { RethrowCallbackExceptions = true });
        using var capture = Log.Capture();
        var mover = new SceneObject().AddComponent<Mover>();
        mover.StartRoutine(Fail());
        // Assert.Throws needs the exact type, so the routine's FormatException must arrive as an
        // InvalidOperationException.
        Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal(1, Time.FrameCount); // the frame finished before the throw

        static System.Collections.IEnumerator Fail()
        {
            yield return null;
            throw new FormatException("bad");
        }
    }
}
