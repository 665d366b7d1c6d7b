/*
 * Checks how SimpleAnimation picks clips by chance, group or id, and how SequentialAnimation runs
 * through its list. Player makes a ClipPlayer with named clips, and Animation puts a
 * SimpleAnimation on the same object whose entries refer to those clips by name. Tests read
 * CurrentId and the player's state, stepping the host where time matters.
 */
using Engine;
using Vardek;

namespace Framework.Tests.Ui;

public class SimpleAnimationTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    static ClipPlayer Player(params (string name, float length)[] clips)
    {
        var player = new SceneObject("Hero").AddComponent<ClipPlayer>();
        foreach (var (name, length) in clips) player.AddClip(new AnimationClipAsset { clipName = name, length = length }, name);
        return player;
    }

    static SimpleAnimation Animation(ClipPlayer player, params SimpleAnimation.AnimationData[] data)
    {
        var anim = player.SceneObject.AddComponent<SimpleAnimation>();
        anim.target = player;
        anim.animations = data.ToList();
        return anim;
    }

    static SimpleAnimation.AnimationData Clip(string name, int id, int group = 0, int chance = 1) =>
        new() { name = name, id = id, group = group, chance = chance };

    /// <summary>
    /// The chances 3, 1 and 0 are weights, so A should come up about three times as often as B and
    /// C not at all. The fixed seed makes the 4000 draws repeatable.
    /// </summary>
    [Fact]
    public void PlayRandom_DrawsByChance()
    {
        Engine.Random.InitState(7);
        var anim = Animation(Player(("A", 1f), ("B", 1f), ("C", 1f)), Clip("A", 1, 0, 3), Clip("B", 2, 0, 1), Clip("C", 3, 0, 0));
        var counts = new Dictionary<int, int> { [1] = 0, [2] = 0, [3] = 0 };
        for (var i = 0; i < 4000; i++)
        {
            // Stopping first lets the next draw start with no current clip.
            anim.Stop();
            anim.PlayRandom(0);
            counts[anim.CurrentId]++;
        }
        Assert.Equal(0, counts[3]);
        Assert.InRange(counts[1] / (float)counts[2], 2.6f, 3.4f);
    }

    /// <summary>
    /// DiscardNext protects the running clip only against a draw from its own group; a draw from
    /// group 1 still replaces it.
    /// </summary>
    [Fact]
    public void PlayRandom_DiscardNext_InTheSameGroup_KeepsTheRunningClip()
    {
        var anim = Animation(Player(("A", 2f), ("B", 2f)), Clip("A", 1, 0), Clip("B", 2, 1));
        var first = anim.PlayRandom(0, SimpleAnimation.Mode.DiscardNext);
        Assert.Same(first, anim.PlayRandom(0, SimpleAnimation.Mode.DiscardNext));
        Assert.Equal(1, anim.CurrentId);

        anim.PlayRandom(1, SimpleAnimation.Mode.DiscardNext);
        Assert.Equal(2, anim.CurrentId);
    }

    /// <summary>
    /// The group has one clip, so the second draw must hit the running one. animLength goes back
    /// from about 1 to the full 2 seconds, while the clip's own time runs on.
    /// </summary>
    [Fact]
    public void DrawingTheCurrentClip_ResetsItsTimeLeft_WithoutRestarting()
    {
        var player = Player(("A", 2f));
        var anim = Animation(player, Clip("A", 1, 0));
        anim.PlayRandom(0);
        _host.StepSeconds(1f);
        var time = player["A"]!.Time;
        Assert.True(anim.animLength < 1.5f);

        anim.PlayRandom(0);

        Assert.Equal(2f, anim.animLength);
        Assert.Equal(time, player["A"]!.Time);
    }

    /// <summary>
    /// Id 0 is a valid id, and -1 means that nothing is current. An unknown id returns null and
    /// lets A play on.
    /// </summary>
    [Fact]
    public void PlayById_JustOnce_AndUnknownIds_LeaveThePlayerAlone()
    {
        var player = Player(("A", 1f), ("B", 1f));
        var anim = Animation(player, Clip("A", 0), Clip("B", 1));
        var a = anim.PlayById(0);
        Assert.Same(a, anim.PlayById(0, justOnce: true));
        Assert.Null(anim.PlayById(9));
        Assert.True(player.IsPlaying("A"));
        Assert.Equal(0, anim.CurrentId);

        anim.Stop();
        Assert.Equal(-1, anim.CurrentId);
        anim.PlayById(1);
        // With the player already stopped directly, anim.Stop leaves CurrentId at 1 instead of
        // resetting it to -1.
        player.Stop();
        anim.Stop();
        Assert.Equal(1, anim.CurrentId);
    }

    /// <summary>
    /// The index moves on before a clip is played, so Y comes first and X only after the wrap. The
    /// list records a name only when it changes, since one clip lasts several frames.
    /// </summary>
    [Fact]
    public void Sequential_PlaysTheNextClipWheneverThePlayerIsIdle_StartingAtTheSecond()
    {
        var player = Player(("X", 0.2f), ("Y", 0.2f), ("Z", 0.2f));
        var seq = player.SceneObject.AddComponent<SequentialAnimation>();
        seq.target = player;
        seq.animations = [new() { name = "X" }, new() { name = "Y" }, new() { name = "Z" }];
        var started = new List<string>();
        for (var i = 0; i < 120; i++)
        {
            _host.Step();
            var name = seq.currState?.Name;
            if (name != null && (started.Count == 0 || started[^1] != name)) started.Add(name);
        }
        Assert.Equal(["Y", "Z", "X", "Y"], started.Take(4));
    }
}
