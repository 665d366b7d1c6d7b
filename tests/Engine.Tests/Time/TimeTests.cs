/*
 * Steps a HeadlessHost with a chosen frame time and checks what the static Time class reports.
 * Scaled time is capped and then multiplied by TimeScale, real time follows the frame as given,
 * and fixed steps are counted by a probe component. The host is created before TimeScale is set
 * and disposed at the end of each test.
 */
using Engine;

namespace Engine.Tests;

public class TimeTests
{
    sealed class FixedProbe : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        /// <summary>
        /// DeltaTime is recorded here because it must read as the fixed 0.02 during a fixed step,
        /// not as the frame's delta.
        /// </summary>
        protected override void FixedUpdate() { Steps++; SeenDelta = Time.DeltaTime; }
    }

    /// <summary>
    /// The cap applies before the scale, so a 2 s frame at scale 2 gives 2/3 s, not 1/3.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1f, 0.016f)]
    [InlineData(0.016f, 0.5f, 0.008f)]
    [InlineData(0.016f, 0f, 0f)]
    [InlineData(2f, 1f, 1f / 3f)]     // a long hitch is capped
    [InlineData(2f, 2f, 2f / 3f)]
    public void DeltaTime_IsCappedThenScaled(float frame, float scale, float expected)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameTime = frame });
        Time.TimeScale = scale;
        host.Step();
        Assert.Equal(expected, Time.DeltaTime, 5);
        Assert.Equal(frame, Time.UnscaledDeltaTime, 5);
        Assert.Equal(expected, Time.ElapsedTime, 5);
        Assert.Equal(frame, Time.RealtimeSinceStartup, 5);
        Assert.Equal(1, Time.FrameCount);
    }

    /// <summary>
    /// Two frames of 0.05 s make 0.1 / 0.02 = 5 steps, the fifth from the time carried over. A 1 s
    /// frame counts as 0.333 s, which holds 16 whole steps.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f, 1, 2)]     // 0.05 s: two steps, 0.01 carried over
    [InlineData(0.05f, 1f, 2, 5)]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.05f, 0f, 10, 0)]    // paused: no physics
    [InlineData(1f, 1f, 1, 16)]       // capped at 1/3 s
    public void FixedSteps_FollowScaledTime(float frame, float scale, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameTime = frame });
        Time.TimeScale = scale;
        var probe = new SceneObject().AddComponent<FixedProbe>();
        host.Step(frames);
        Assert.Equal(expectedSteps, probe.Steps);
        if (expectedSteps > 0) Assert.Equal(0.02f, probe.SeenDelta);
    }

    [Fact]
    public void Realtime_SetByTest_ThenAdvancesWithFrames()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameTime = 0.1f });
        host.SetRealtime(100);
        Time.TimeScale = 0;
        host.Step(3);
        Assert.Equal(100.3, Time.RealtimeSinceStartupAsDouble, 4);
        Assert.Equal(0f, Time.ElapsedTime);
    }

    [Fact]
    public void TimeScale_RejectsNegative()
    {
        using var host = new HeadlessHost();
        Time.TimeScale = -1;
        // A negative scale is stored as 0 and raises no exception.
        Assert.Equal(0f, Time.TimeScale);
    }
}
