/*
 * Checks how ClipPlayer samples, wraps, blends and reports animation clips. Clip builds clips from
 * straight-line curves, so an expected value is simple arithmetic on time, and Rig puts a player
 * on a root with one child under a host with a fixed frame time. The tests on playback over time
 * step that host, while others call Advance directly. The last one loads a clip from JSON through
 * Resources.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>
    /// A curve's value at time t is from + (to - from) * t / length; equal ends give a constant. An
    /// empty path drives the player's own object, any other path a child by name.
    /// </summary>
    static AnimationClipAsset Clip(string name, float length, WrapMode wrap, params (string path, ClipProperty property, float from, float to)[] curves)
    {
        var clip = new AnimationClipAsset { clipName = name, length = length, wrapMode = wrap };
        clip.curves = curves.Select(c => new ClipCurve { path = c.path, property = c.property, curve = AnimationCurve.Linear(0, c.from, length, c.to) }).ToArray();
        return clip;
    }

    /// <summary>
    /// The host is created before the scene objects and handed back for the caller to dispose.
    /// Automatic play is turned off before clips are added, so nothing runs until a test calls
    /// Play.
    /// </summary>
    static (HeadlessHost host, ClipPlayer player, Transform child) Rig(float frameTime, params AnimationClipAsset[] clips)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { FrameTime = frameTime, RethrowCallbackExceptions = true });
        var root = new SceneObject("Hero");
        var child = new SceneObject("Body").Transform;
        child.SetParent(root.Transform, false);
        var player = root.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        foreach (var c in clips) player.AddClip(c);
        return (host, player, child);
    }

    [Fact]
    public void Once_SamplesAtQuartersAndStopsAtTheEnd()
    {
        // Quarter-second frames are exact in binary, so the fourth step lands on the clip's end at
        // 1 second without rounding error.
        var (host, player, body) = Rig(0.25f, Clip("bob", 1, WrapMode.Once, ("Body", ClipProperty.PositionY, 0, 100), ("", ClipProperty.ScaleX, 1, 2)));
        using var _ = host;
        Assert.True(player.Play("bob"));
        float[] expected = [25, 50, 75, 100];
        foreach (var y in expected)
        {
            host.Step();
            Assert.Equal(y, body.LocalPosition.Y, 3);
        }
        // The curve with the empty path has scaled the root from 1 to 2, and reaching the end
        // stops a Once clip by itself.
        Assert.Equal(2f, player.Transform.LocalScale.X, 3);
        Assert.False(player.IsPlaying("bob"));
        host.Step();
        Assert.Equal(100, body.LocalPosition.Y, 3);   // the last pose stays
    }

    /// <summary>
    /// 1.25 seconds into a 1-second clip: Loop starts over and is at 0.25, giving 25; PingPong is
    /// on its way back at 0.75, giving 75; ClampForever holds the end at 100. None of the three
    /// counts as stopped.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 25)]
    [InlineData(WrapMode.PingPong, 1.25f, 75)]
    [InlineData(WrapMode.ClampForever, 1.25f, 100)]
    public void Wrapping_PastTheEnd(WrapMode wrap, float seconds, float expected)
    {
        var (host, player, body) = Rig(0.25f, Clip("run", 1, wrap, ("Body", ClipProperty.PositionX, 0, 100)));
        using var _ = host;
        player.Play("run");
        host.StepSeconds(seconds);
        Assert.Equal(expected, body.LocalPosition.X, 3);
        Assert.True(player.IsPlaying("run"));
    }

    [Fact]
    public void CrossFade_MovesWeightsLinearlyAndStopsTheOldClip()
    {
        // Both clips are constant, 0 and 100, so the position shows the blend weights whatever
        // time each clip has reached.
        var (host, player, body) = Rig(0.1f,
            Clip("idle", 10, WrapMode.Loop, ("Body", ClipProperty.PositionX, 0, 0)),
            Clip("wave", 10, WrapMode.Loop, ("Body", ClipProperty.PositionX, 100, 100)));
        using var _ = host;
        player.Play("idle");
        host.Step();
        player.CrossFade("wave", 0.4f);
        host.Step();
        // One 0.1-second frame of a 0.4-second fade gives 0.1 / 0.4 = 0.25 to the new clip and
        // leaves 0.75 to the old one: 0.75 * 0 + 0.25 * 100 = 25.
        Assert.Equal(0.25f, player["wave"]!.Weight, 3);
        Assert.Equal(0.75f, player["idle"]!.Weight, 3);
        Assert.Equal(25, body.LocalPosition.X, 2);
        host.Step();
        Assert.Equal(50, body.LocalPosition.X, 2);
        // These two frames complete the four the fade needs; the old clip must then be stopped,
        // not merely weighted to zero.
        host.Step(2);
        Assert.Equal(1f, player["wave"]!.Weight, 3);
        Assert.False(player.IsPlaying("idle"));
        Assert.Equal(100, body.LocalPosition.X, 2);
    }

    [Fact]
    public void States_ReportLengthTimeAndNormalizedTime_AndTimeScaleApplies()
    {
        var (host, player, _) = Rig(0.25f, Clip("jump", 2, WrapMode.Once, ("Body", ClipProperty.RotationZ, 0, 90)));
        // Named _h because a local called _ would clash with the discard in the line before.
        using var _h = host;
        player.Play("jump");
        host.Step(2);
        var state = player.GetState("jump")!;
        // Two frames of 0.25 make 0.5 seconds, a quarter of the 2-second clip.
        Assert.Equal((2f, 0.5f, 0.25f), (state.Length, state.Time, state.NormalizedTime));
        // TimeScale is static and shared with the rest of the engine, so it is set back to 1 after
        // the frozen frames.
        Time.TimeScale = 0;
        host.Step(3);
        Assert.Equal(0.5f, state.Time);
        Time.TimeScale = 1;
        player.Rewind();
        Assert.Equal(0f, state.Time);
        player.Stop();
        Assert.False(player.IsPlaying());
        // An unknown clip name gives null or false, not an exception.
        Assert.Null(player["missing"]);
        Assert.False(player.Play("missing"));
    }

    [Fact]
    public void UiTargets_ColourAlphaAndActive_AreDriven()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Chest");
        root.AddComponent<RectTransform>();
        var image = root.AddComponent<Image>();
        var group = root.AddComponent<CanvasGroup>();
        var lid = new SceneObject("Lid").Transform;
        lid.SetParent(root.Transform, false);
        var player = root.AddComponent<ClipPlayer>();
        var clip = Clip("open", 1, WrapMode.Once, ("", ClipProperty.ColorG, 1, 0), ("", ClipProperty.Alpha, 0, 1), ("Lid", ClipProperty.Active, 1, 0));
        player.AddClip(clip);
        player.Play("open");
        // Moves the player without any host frame. At 0.75, green falling from 1 is at 0.25, alpha
        // rising from 0 is at 0.75, and the Active curve is at 0.25, which must already count as
        // off.
        player.Advance(0.75f);
        Assert.Equal(0.25f, image.Color.g, 3);
        Assert.Equal(0.75f, group.Alpha, 3);
        Assert.False(lid.SceneObject.ActiveSelf);
    }

    [Fact]
    public void MissingChildPath_IsLoggedAndTheRestPlays()
    {
        using var host = new HeadlessHost();
        // Has to start before the clip plays, or the warning about the missing child would not be
        // captured.
        using var log = Log.Capture();
        var root = new SceneObject("Key");
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(Clip("spin", 1, WrapMode.Loop, ("Nope", ClipProperty.PositionX, 0, 1), ("", ClipProperty.PositionY, 0, 10)));
        player.Play("spin");
        player.Advance(0.5f);
        Assert.True(log.Contains(LogLevel.Warning, "no child \"Nope\""));
        // The curve that found its target still runs: halfway from 0 to 10 is 5.
        Assert.Equal(5, root.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void ClipAsset_LoadsFromJsonThroughResources()
    {
        using var host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory("clips");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Anim"));
            File.WriteAllText(Path.Combine(dir.FullName, "Anim", "Pop.json"), """
                {"length": 0.5, "wrapMode": 2,
                 "curves": [{"path": "", "property": 6, "curve": {"keys": [{"time": 0, "value": 1}, {"time": 0.5, "value": 2}]}}]}
                """);
            Resources.Root = dir.FullName;
            // The path is relative to Root and has no extension. The JSON gives no name, so the
            // clip must take "Pop" from its file.
            var clip = Resources.Load<AnimationClipAsset>("Anim/Pop");
            Assert.NotNull(clip);
            Assert.Equal(("Pop", 0.5f, WrapMode.Loop), (clip.ClipName, clip.length, clip.wrapMode));
            var player = new SceneObject("Star").AddComponent<ClipPlayer>();
            player.AddClip(clip);
            Assert.True(player.Play("Pop"));
        }
        finally
        {
            // Root is static, so it is put back even when an assert fails, before the folder it
            // pointed to is deleted.
            Resources.Root = "";
            dir.Delete(true);
        }
    }
}
