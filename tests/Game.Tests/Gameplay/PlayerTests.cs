/*
 * Tests the player's state machine, its run along the road and the limits on moving the hole.
 * NewPlayer builds a four-point road first and then a player on it, and returns a list that
 * collects the states raised by OnStateChanged. Tests call the request methods (Go, Losing, Losed,
 * Revived) and step the host, then compare State, the raised list and the transforms. Speeds and
 * bounds come from the shared Tuning, so tests set them before the movement they measure.
 */
using System.Numerics;
using Engine;
using Kivo.Gameplay;

namespace Game.Tests.Playing;

public class PlayerTests : GameplayFixture
{
    /// <summary>A player on a straight road of points at z = 0, 10, 20, 30, with no hero or hole of its own.</summary>
    (Player Player, List<Player.StateMode> Raised) NewPlayer(bool withHole = false)
    {
        var road = new SceneObject("Road");
        var chain = new Transform[4];
        for (int i = 0; i < chain.Length; i++)
        {
            var point = new SceneObject("P" + i);
            point.Transform.SetParent(road.Transform, false);
            point.Transform.LocalPosition = new Vector3(0f, 0f, i * 10f);
            chain[i] = point.Transform;
        }
        // The road is inactive while Road is added and its chain assigned, so that when it is
        // switched on it already has its points.
        road.SetActive(false);
        road.AddComponent<Road>().chain = chain;
        road.SetActive(true);

        var so = new SceneObject("Player");
        var movement = so.AddComponent<PlayerMovement>();
        var player = so.AddComponent<Player>();
        player.movement = movement;
        if (withHole)
        {
            var holeObject = new SceneObject("Hole");
            holeObject.Transform.SetParent(so.Transform, false);
            // Parented to the player, so the hole's position is local to the runner and the bounds
            // tests read LocalPosition.
            holeObject.Transform.LocalPosition = Player.HoleStart;
            player.hole = holeObject.AddComponent<Hole>();
        }
        var raised = new List<Player.StateMode>();
        player.OnStateChanged += raised.Add;
        return (player, raised);
    }

    /// <summary>
    /// Maps a name from the test table to a call. Any other name does nothing, so the names in a
    /// path must match these exactly.
    /// </summary>
    static void Request(Player p, string request)
    {
        switch (request)
        {
            case "Go": p.Go(); break;
            case "Losing": p.Losing(); break;
            case "Losed": p.Losed(); break;
            case "Revived": p.Revived(); break;
        }
    }

    /// <summary>
    /// Two rules stand out: Go raises Moving again even when already moving, while a repeated
    /// Losing or Losed stays silent; and after Losed only Revived gets the player out. An empty
    /// path starts from Ready.
    /// </summary>
    [Theory]
    // path to the starting state, request, expected state, whether it raised
    [InlineData("", "Go", Player.StateMode.Moving, true)]
    [InlineData("Go", "Go", Player.StateMode.Moving, true)]
    [InlineData("Go,Losing", "Go", Player.StateMode.Moving, true)]
    [InlineData("Go,Losed", "Go", Player.StateMode.Losed, false)]
    [InlineData("", "Losing", Player.StateMode.Losing, true)]
    [InlineData("Go,Losing", "Losing", Player.StateMode.Losing, false)]
    [InlineData("Go,Losed", "Losing", Player.StateMode.Losed, false)]
    [InlineData("Go,Losing", "Losed", Player.StateMode.Losed, true)]
    [InlineData("Go,Losed", "Losed", Player.StateMode.Losed, false)]
    [InlineData("", "Revived", Player.StateMode.Ready, false)]
    [InlineData("Go", "Revived", Player.StateMode.Ready, true)]
    [InlineData("Go,Losing", "Revived", Player.StateMode.Ready, true)]
    [InlineData("Go,Losed", "Revived", Player.StateMode.Ready, true)]
    public void Requests_ChangeStateOnlyFromTheirAllowedStates(string path, string request, Player.StateMode expected, bool raised)
    {
        var (player, events) = NewPlayer();
        foreach (var step in path.Split(',', StringSplitOptions.RemoveEmptyEntries)) Request(player, step);
        // Drops the events of the path steps, so only those of the request under test are
        // compared.
        events.Clear();

        Request(player, request);

        Assert.Equal(expected, player.State);
        Assert.Equal(raised ? [expected] : Array.Empty<Player.StateMode>(), events);
    }

    [Fact]
    public void Finished_FiresOnceBeforeTheLastPoint_AndIsFinal()
    {
        // Needs a hole because finishing must also switch the hole's object off.
        var (player, events) = NewPlayer(withHole: true);
        Tuning.moveSpeed = 10f;
        Host.Step();
        Assert.Equal(0f, player.Progress);
        player.Go();

        Assert.True(Host.StepUntil(() => player.State == Player.StateMode.Finished, 600));
        float z = player.Transform.Position.Z;
        // Neither another second nor new requests may move the player or raise anything: Finished
        // can't be left this way.
        Host.StepSeconds(1f);
        player.Go();
        player.Losing();

        // The last point is at 30, so the run ends a little short of it, at most 1.1 units.
        Assert.InRange(z, 28.9f, 30f);
        Assert.Equal(Player.StateMode.Finished, player.State);
        Assert.Equal([Player.StateMode.Moving, Player.StateMode.Finished], events);
        Assert.False(player.hole!.SceneObject.ActiveSelf);
        Assert.True(player.movement!.disabled);
        Assert.Equal(z, player.Transform.Position.Z);
    }

    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(0f, 0f)]
    public void Movement_CoversMoveSpeedPerSecondOfScaledTime(float timeScale, float expected)
    {
        var (player, _) = NewPlayer();
        Tuning.moveSpeed = 3f;
        Host.Step();
        player.Go();
        Time.TimeScale = timeScale;

        Host.StepSeconds(1f);

        // The tolerance of 0.06 is what speed 3 covers in 0.02 s, which allows for a frame more or
        // less.
        Assert.InRange(player.Transform.Position.Z, expected - 0.06f, expected + 0.06f);
        Assert.Equal(0f, player.Transform.Position.Y);
    }

    [Fact]
    public void FreshPlayer_StandsAtTheFirstPointUntilGo()
    {
        var (player, _) = NewPlayer();
        Host.StepSeconds(1f);

        Assert.Equal(Player.StateMode.Ready, player.State);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Assert.Equal(0f, player.Progress);
    }

    [Theory]
    // holeBoundX (-2, 2), holeBoundY (3, 7) around the start (0, 4.5)
    [InlineData(1f, 1f, 1f, 5.5f)]
    [InlineData(5f, 0f, 2f, 4.5f)]
    [InlineData(-5f, -5f, -2f, 3f)]
    [InlineData(0f, 9f, 0f, 7f)]
    public void MoveHole_StaysWithinTheBounds(float dx, float dz, float x, float z)
    {
        var (player, _) = NewPlayer(withHole: true);
        Tuning.holeBoundX = new Vector2(-2f, 2f);
        Tuning.holeBoundY = new Vector2(3f, 7f);

        // The second component moves the hole along local Z, and holeBoundY limits that axis. For
        // (-5, -5) the start (0, 4.5) would go to (-5, -0.5) and is clamped to (-2, 3).
        player.MoveHole(new Vector2(dx, dz));

        Assert.Equal(new Vector3(x, 0f, z), player.hole!.Transform.LocalPosition);
    }

    [Fact]
    public void MoveHole_BackFromABound_MovesAtOnce()
    {
        var (player, _) = NewPlayer(withHole: true);
        Tuning.holeBoundX = new Vector2(-2f, 2f);

        player.MoveHole(new Vector2(10f, 0f));
        // The first move is cut from 10 to 2, so this one gives 1.5. If the excess were
        // remembered, 9.5 would still be clamped to 2 and the hole would seem stuck.
        player.MoveHole(new Vector2(-0.5f, 0f));

        Assert.Equal(1.5f, player.hole!.Transform.LocalPosition.X);
    }

    [Fact]
    public void Revived_PutsTheHoleBackAndStopsTheRoot()
    {
        var (player, _) = NewPlayer(withHole: true);
        Tuning.holeBoundX = new Vector2(-2f, 2f);
        player.Go();
        // Moves the hole off its start first; otherwise the position check below would pass
        // without Revived doing anything.
        player.MoveHole(new Vector2(1f, 1f));
        player.Losing();

        player.Revived();

        Assert.Equal(Player.HoleStart, player.hole!.Transform.LocalPosition);
        Assert.True(player.movement!.disabled);
    }

    [Fact]
    public void Hero_FromTheCatalog_RunsItsClip_EvenWhenTheRunStartedBeforeItsFirstFrame()
    {
        var (player, _) = NewPlayer();
        // Called before any frame has been stepped, so the hero has to pick up the Moving clip
        // from the state already set.
        player.Go();
        Host.Step(3);

        var hero = player.hero!;
        Assert.NotNull(hero.animator);
        var (from, to) = hero.ClipRange(Player.StateMode.Moving);
        // The end of the clip range is exclusive, while InRange includes both ends, hence the
        // minus one.
        Assert.InRange(hero.animator!.CurrentId, from, to - 1);
    }
}
