/*
 * Checks the entrance and exit motions of UiShowHide, the waiting times it returns, and the shared
 * states in UiShowHideConfig. Element builds an element that is set up before it becomes active; a
 * test then calls Show or Hide and steps the host by a known number of frames. Alpha, position and
 * scale are compared with the default curve at that time.
 */
using System.Numerics;
using Engine;
using Vardek;

namespace Framework.Tests.Ui;

public class UiShowHideTests : IDisposable
{
    /// <summary>
    /// At 0.05 seconds a frame, 20 frames make the one second of a motion.
    /// </summary>
    const float Frame = 0.05f;
    readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameTime = Frame });

    /// <summary>
    /// Instance is static and outlives a test, so an empty config is put in to keep shared states
    /// from elsewhere out of the results.
    /// </summary>
    public UiShowHideTests()
    {
        UiShowHideConfig.Instance = new UiShowHideConfig();
    }

    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The setup runs while the object is inactive, so delays, directions and scales are in place
    /// when the element first wakes and takes its starting pose.
    /// </summary>
    static UiShowHide Element(Transform? parent = null, Action<UiShowHide>? setup = null, string name = "Element")
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        so.AddComponent<RectTransform>();
        if (parent != null) so.Transform.SetParent(parent, false);
        so.AddComponent<CanvasGroup>();
        var e = so.AddComponent<UiShowHide>();
        setup?.Invoke(e);
        so.SetActive(true);
        return e;
    }

    static float Alpha(UiShowHide e) => e.canvasGroup!.Alpha;

    static float Y(UiShowHide e) => ((RectTransform)e.Transform).AnchoredPosition.Y;

    // progress of the default curve, 3t² − 2t³
    [Theory]
    [InlineData(5, 0.15625f)]
    [InlineData(10, 0.5f)]
    [InlineData(15, 0.84375f)]
    [InlineData(20, 1f)]
    public void Entrance_WithDefaultRecords_FadesInOverOneRealSecond_WhilePaused(int frames, float alpha)
    {
        // Five frames are t = 0.25, and 3 * 0.0625 - 2 * 0.015625 = 0.15625.
        var e = Element();
        // A time scale of 0 stops scaled time, so the fade can only advance on real time.
        Time.TimeScale = 0f;
        Assert.Equal(0f, Alpha(e));

        e.Show();
        // The one extra step starts the entrance, with progress still at 0.
        _host.Step(1 + frames);

        Assert.Equal(alpha, Alpha(e), 3);
        Assert.Equal(Vector3.One, e.Transform.LocalScale);
        Assert.Equal(0f, Y(e));
    }

    /// <summary>
    /// The element starts 600 units against its direction and at half scale. At progress 0.15625 it
    /// stands at -506.25 with a scale of 0.578125.
    /// </summary>
    [Theory]
    [InlineData(5, 0.15625f)]
    [InlineData(10, 0.5f)]
    [InlineData(15, 0.84375f)]
    [InlineData(20, 1f)]
    public void Entrance_WithADirection_RisesFromBelowAndGrows(int frames, float progress)
    {
        var e = Element(setup: s =>
        {
            s.startConfig.direction = Vector3.UnitY;
            s.startConfig.scale = new Vector3(0.5f, 0.5f, 1f);
        });
        // The starting pose is taken on activation, before Show is called.
        Assert.Equal(-600f, Y(e), 2);

        e.Show();
        _host.Step(1 + frames);

        Assert.Equal(-600f * (1f - progress), Y(e), 0.01f);
        Assert.Equal(0.5f + 0.5f * progress, e.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The exit moves along its direction, up to +600 on X, while an entrance comes from the
    /// opposite side.
    /// </summary>
    [Theory]
    [InlineData(5, 0.84375f)]
    [InlineData(10, 0.5f)]
    [InlineData(15, 0.15625f)]
    [InlineData(20, 0f)]
    public void Exit_AfterItsDelay_LeavesAlongItsDirection_WhilePaused(int frames, float alpha)
    {
        var e = Element(setup: s =>
        {
            // 0.475 falls between frames 9 and 10 (0.45 and 0.5), so rounding errors cannot shift
            // the frame on which the delay ends.
            s.hideConfig.delay = 0.475f;
            s.hideConfig.direction = Vector3.UnitX;
        });
        e.Show();
        // The entrance must be over before the pause, so that the exit starts from full alpha.
        _host.StepSeconds(1.2f);
        Time.TimeScale = 0f;

        // The returned wait is the delay plus half a second, while the fade itself takes 20
        // frames.
        Assert.Equal(0.975f, e.Hide(), 3);
        _host.Step(10);
        Assert.Equal(1f, Alpha(e));
        _host.Step(frames);

        Assert.Equal(alpha, Alpha(e), 3);
        Assert.Equal(600f * (1f - alpha), ((RectTransform)e.Transform).AnchoredPosition.X, 0.01f);
    }

    /// <summary>
    /// After 0.25 seconds the delay of 0.3 still runs; after 0.35 the entrance has begun. Hide also
    /// stops the element from catching pointer input at once, without waiting for the fade.
    /// </summary>
    [Fact]
    public void Visible_IsFalseUntilTheEntranceStarts_AndFalseAtOnceOnHide()
    {
        var e = Element(setup: s => s.startConfig.delay = 0.3f);
        e.Show();
        _host.StepSeconds(0.25f);
        Assert.False(e.Visible);
        _host.StepSeconds(0.1f);
        Assert.True(e.Visible);
        e.Hide();
        Assert.False(e.Visible);
        Assert.False(e.canvasGroup!.BlocksRaycasts);
    }

    /// <summary>
    /// The longest delay decides: 0.4 + 0.5 = 0.9. With no element below the transform there is
    /// nothing to wait for, and the result is 0.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0f)]
    [InlineData(new[] { 0f, 0.2f, 0.4f }, 0.9f)]
    [InlineData(new[] { 0.1f }, 0.6f)]
    public void HideAll_ReturnsTheLongestExitPlusHalfASecond(float[] delays, float wait)
    {
        var screen = new SceneObject("Screen");
        screen.AddComponent<RectTransform>();
        foreach (var d in delays) Element(screen.Transform, s => s.hideConfig.delay = d);
        // This element is outside the screen; if it were counted, the wait would be 5.5.
        Element(null, s => s.hideConfig.delay = 5f, "Elsewhere");

        Assert.Equal(wait, UiShowHide.HideAll(screen.Transform), 4);
    }

    [Fact]
    public void ShowAll_ShowsTheElementOnTheTransformItself_AndNothingOutside()
    {
        var own = Element();
        var outside = Element(name: "Outside");
        UiShowHide.ShowAll(own.Transform);
        _host.StepSeconds(1.2f);
        Assert.Equal(1f, Alpha(own));
        Assert.Equal(0f, Alpha(outside));
    }

    /// <summary>
    /// The state's values are written into the config passed in, but the delays are only added in
    /// the return value: 0.25 + 0.5 = 0.75. The config's own delay stays at 0.5, so a repeated call
    /// would not pile it up.
    /// </summary>
    [Fact]
    public void SharedState_ReplacesTheMotion_AndAddsItsDelay()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        UiShowHideConfig.Instance = new UiShowHideConfig
        {
            configs =
            [
                new UiShowHideConfig.State { id = 4, delay = 0.25f, curve = curve, direction = Vector3.UnitY, scale = new Vector3(2f, 2f, 2f), alpha = 0.5f },
            ],
        };
        var config = new UiShowHide.Config { delay = 0.5f };
        Assert.Equal(0.75f, UiShowHide.GetConfigById(config, 4));
        Assert.Same(curve, config.curve);
        Assert.Equal(Vector3.UnitY, config.direction);
        Assert.Equal(0.5f, config.alpha);
        Assert.Equal(0.5f, config.delay);

        // An unknown id changes nothing and returns the config's own delay.
        var unknown = new UiShowHide.Config { delay = 0.5f };
        var before = unknown.curve;
        Assert.Equal(0.5f, UiShowHide.GetConfigById(unknown, 9));
        Assert.Same(before, unknown.curve);
        Assert.Equal(0f, unknown.alpha);
    }

    /// <summary>
    /// Ids of 0 and below count as unassigned. The largest is 3, so they become 4 and 5 in list
    /// order, while 3 and 1 stay.
    /// </summary>
    [Fact]
    public void AssignIds_NumbersNewStatesAfterTheLargest()
    {
        var config = new UiShowHideConfig
        {
            configs = [new() { id = 3 }, new() { id = 0 }, new() { id = -1 }, new() { id = 1 }],
        };
        config.AssignIds();
        Assert.Equal([3, 4, 5, 1], config.configs.Select(c => c.id));
    }

    [Fact]
    public void SharedStates_InTheContent_HaveDistinctIds_AndLoad()
    {
        // With null stored, the next read of Instance loads the states from the content.
        UiShowHideConfig.Instance = null!;
        var states = UiShowHideConfig.Instance.configs;
        Assert.NotEmpty(states);
        Assert.Equal(states.Count, states.Select(s => s.id).Distinct().Count());
        Assert.All(states, s => Assert.True(s.id > 0, s.name));
        // the curves do the work early: most of each motion lies in its first third
        Assert.All(states, s => Assert.True(s.curve.Evaluate(1f / 3f) >= 0.6f, s.name));
    }

    /// <summary>
    /// A new Show does not resume the player at once: at 0.5 seconds the entrance still runs, and
    /// at 1.2 it is over.
    /// </summary>
    [Fact]
    public void ClipPlayer_IsPausedFromHide_AndResumesWhenAnEntranceEnds()
    {
        var e = Element(setup: s => s.SceneObject.AddComponent<ClipPlayer>());
        var player = e.GetComponent<ClipPlayer>()!;
        e.Show();
        _host.StepSeconds(1.2f);
        Assert.True(player.Enabled);

        e.Hide();
        Assert.False(player.Enabled);
        e.Show();
        _host.StepSeconds(0.5f);
        Assert.False(player.Enabled);
        _host.StepSeconds(0.7f);
        Assert.True(player.Enabled);
    }
}
