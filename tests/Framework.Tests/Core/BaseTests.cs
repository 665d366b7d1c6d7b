/*
 * Checks Base's delayed calls and its Visible switch through Caller, an empty subclass attached to
 * a scene object. Each test builds its HeadlessHost first, and only stepping that host lets time
 * pass.
 */
using Engine;
using Vardek;

namespace Framework.Tests.Core;

public class BaseTests
{
    sealed class Caller : Base { }

    /// <summary>
    /// The limit is inclusive: 0.001 and negative delays run inside DelayCall, while 0.002 is still
    /// pending at the assert because no frame is stepped.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.001f, true)]
    [InlineData(-1f, true)]
    [InlineData(0.002f, false)]
    [InlineData(0.5f, false)]
    public void DelayCall_AtOrBelowAThousandth_RunsBeforeReturning(float seconds, bool atOnce)
    {
        using var host = new HeadlessHost();
        var caller = new SceneObject("caller").AddComponent<Caller>();
        var called = false;
        caller.DelayCall(seconds, () => called = true);
        Assert.Equal(atOnce, called);
    }

    /// <summary>
    /// The 0.5 delay counts scaled seconds: 0.3 real seconds at scale 2 make 0.6 and fire, 0.45 at
    /// scale 1 fall short, and scale 0 never gets there.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.45f, false)]
    [InlineData(1f, 0.55f, true)]
    [InlineData(2f, 0.3f, true)]
    [InlineData(0f, 5f, false)]
    public void DelayCall_WaitsScaledTime(float timeScale, float realSeconds, bool called)
    {
        using var host = new HeadlessHost();
        var caller = new SceneObject("caller").AddComponent<Caller>();
        Time.TimeScale = timeScale;
        var calls = 0;
        caller.DelayCall(0.5f, () => calls++);
        host.StepSeconds(realSeconds);
        Assert.Equal(called ? 1 : 0, calls);
    }

    [Fact]
    public void DelayCall_DiesWithItsComponent()
    {
        using var host = new HeadlessHost();
        var caller = new SceneObject("caller").AddComponent<Caller>();
        var called = false;
        caller.DelayCall(0.2f, () => called = true);
        caller.DestroySceneObject();
        // Steps well past the 0.2 delay, so a call that outlived its component would show.
        host.StepSeconds(0.5f);
        Assert.False(called);
    }

    [Fact]
    public void Visible_FollowsTheObjectsOwnActiveFlag()
    {
        using var host = new HeadlessHost();
        var caller = new SceneObject("caller").AddComponent<Caller>();
        caller.Visible = false;
        Assert.False(caller.SceneObject.ActiveSelf);
        caller.Visible = true;
        Assert.True(caller.Visible);
        Assert.Null(caller.rectTransform);
    }
}
