/*
 * Exercises PlayGround as the builder of a playable level: road pieces, shared material colours,
 * the player and the camera that rides on it. Tests first write the level into the static
 * PlayModel, then call Load on PlayGround.Instance and read the outcome from Road.path,
 * PlayGround.player and the scene. Because that state is static, the order matters: the level, and
 * the camera where one is used, must be in place before Load. The later tests cover clearing
 * obstacles and replacing the player on a standing road.
 */
using System.Numerics;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace Game.Tests.Level;

public class PlayGroundTests : GameFixture
{

    /// <summary>
    /// Reset runs before PlayModel.level is read, so the values written here are the ones Load sees
    /// and are not wiped by the reset.
    /// </summary>
    static LevelModel Level(int number, int theme, params Road[] segments)
    {
        PlayModel.Reset();
        var level = PlayModel.level;
        level.index = number;
        level.theme = theme;
        level.segments = segments.ToList();
        level.floorColor = new Color(0.1f, 0.2f, 0.3f);
        level.obstaclesColorA = new Color(0.9f, 0.1f, 0.1f);
        level.obstaclesColorB = new Color(0.1f, 0.1f, 0.9f);
        level.skyColor = new Color(0.3f, 0.6f, 0.9f);
        return level;
    }

    /// <summary>
    /// Turns the path's points into piece names by way of their parents. Distinct keeps the first
    /// of each name, so the names come out in road order, and two pieces of the same name would
    /// show up as one.
    /// </summary>
    static string[] PieceNames() => Road.path.Select(p => p.Parent!.Name).Distinct().ToArray();

    [Theory]
    [InlineData(LevelModel.OrdinaryTheme, new[] { "Start", "NumberSegment", "Segment_0", "Segment_1", "End" })]
    [InlineData(LevelModel.GemRushTheme, new[] { "Start", "Segment_0", "Segment_1", "End" })]
    public void Load_BuildsStartNumberSegmentsAndEnd_InRoadOrder(int theme, string[] expected)
    {
        Kivo.Profiles.Profile.Level = 12;
        Level(12, theme, KivoFactory.Roads.GetByDifficulty(0, theme, 1)!, KivoFactory.Roads.GetByDifficulty(1, theme, 2)!);
        var playground = PlayGround.Instance;

        playground.Load();

        Assert.Equal(expected, PieceNames());
        Assert.All(Road.path, p => Assert.True(p.IsChildOf(playground.Transform)));
        // each piece starts where the one before it ends
        var z = Road.path.Select(p => p.Position.Z).ToList();
        // Comparing the list with its sorted self allows equal neighbours, so an end point and the
        // next piece's first point may share a Z.
        Assert.Equal(z.Order(), z);
        Assert.Equal(0f, Road.path[0].Position.Z, 3);
        Assert.Equal(theme == LevelModel.OrdinaryTheme, playground.GetComponentInChildren<NumberSegment>() != null);
    }

    [Fact]
    public void Load_RecoloursTheSharedRoadMaterials()
    {
        var level = Level(4, LevelModel.OrdinaryTheme);

        PlayGround.Instance.Load();

        var m = KivoFactory.Roads.materials;
        // The level-end materials have no colours of their own in the level; they must repeat
        // obstacle colours A and B.
        Assert.Equal(
            (level.floorColor, level.wallColor, level.obstaclesColorA, level.obstaclesColorB, level.obstaclesColorA, level.obstaclesColorB),
            (m.floor!.color, m.walls!.color, m.obstaclesA!.color, m.obstaclesB!.color, m.levelEndA!.color, m.levelEndB!.color));
        var start = PlayGround.Instance.GetComponentInChildren<Road>()!;
        // Same instance, not just the same colour: recolouring the shared material reaches the
        // pieces only while their renderers point at it.
        Assert.Same(m.floor, start.Transform.Find("Floor")!.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    [Fact]
    public void Reload_LeavesNoPointOfTheOldRoad()
    {
        // One road used three times gives pieces with equal content, so the check after the reload
        // has to compare the point objects themselves.
        var first = KivoFactory.Roads.GetByDifficulty(0, 1, 3)!;
        Level(2, LevelModel.OrdinaryTheme, first, first, first);
        PlayGround.Instance.Load();
        var old = Road.path.ToList();

        Level(3, LevelModel.GemRushTheme, KivoFactory.Roads.GetByDifficulty(0, 0, 1)!);
        PlayGround.Instance.Load();
        // The frame lets the removal of the old road finish before IsAlive is read.
        Host.Step();

        Assert.DoesNotContain(Road.path, old.Contains);
        Assert.All(Road.path, p => Assert.True(p.IsAlive));
        Assert.Equal(new[] { "Start", "Segment_0", "End" }, PieceNames());
    }

    [Fact]
    public void Instance_IsFoundOrMade_Once()
    {
        var made = PlayGround.Instance;

        Assert.Equal("PlayGround", made.Name);
        Assert.Same(made, PlayGround.Instance);
        Assert.Same(made, SceneObject.FindAnyObjectByType<PlayGround>());
    }

    [Fact]
    public void ClearRoad_DestroysStandingObstaclesInTheSphere_Only()
    {
        Level(5, LevelModel.OrdinaryTheme);
        var playground = PlayGround.Instance;
        SceneObject Block(string name, Vector3 at, int layer)
        {
            var so = new SceneObject(name);
            so.Transform.SetParent(playground.Transform, false);
            so.Transform.Position = at;
            so.AddComponent<BoxCollider>();
            so.Layer = layer;
            return so;
        }
        // The sphere has radius 10 around the origin. Near (about 3.0 away), Swallowed (about 2.1)
        // and Wall (about 1.5) all lie inside it, so only the layer tells them apart; Far has the
        // right layer but stands 30 away.
        var near = Block("Near", new Vector3(0, 0.5f, 3), PlayGround.ObstacleLayer);
        var swallowed = Block("Swallowed", new Vector3(0, 0.5f, 2), PhysicsLayer.Swallowed);
        var far = Block("Far", new Vector3(0, 0.5f, 30), PlayGround.ObstacleLayer);
        var other = Block("Wall", new Vector3(1, 0.5f, 1), 0);
        Host.Step();

        playground.ClearRoad(Vector3.Zero, 10f);
        Host.Step();

        Assert.False(near.IsAlive);
        Assert.True(swallowed.IsAlive && far.IsAlive && other.IsAlive);
    }

    /// <summary>
    /// Must be called before Load or ResetPlayer, which look for a camera to attach to the player.
    /// The tag marks it as the main one.
    /// </summary>
    static Camera MainCamera()
    {
        var so = new SceneObject("Main Camera") { Tag = "MainCamera" };
        return so.AddComponent<Camera>();
    }

    [Fact]
    public void Load_MakesAPlayerAtTheStart_AndTheCameraRidesWithIt()
    {
        var camera = MainCamera();
        var level = Level(4, LevelModel.OrdinaryTheme, KivoFactory.Roads.GetByDifficulty(0, 1, 1)!);

        PlayGround.Instance.Load();

        var player = PlayGround.player;
        Assert.NotNull(player);
        Assert.Same(PlayGround.Instance.Transform, player.Transform.Parent);
        Assert.Same(player.Transform, camera.Transform.Parent);
        Assert.Equal(level.skyColor, camera.backgroundColor);
    }

    [Fact]
    public void ResetPlayer_ReplacesThePlayer_KeepsTheRoad_AndGemRushRunsWithHeroZero()
    {
        var camera = MainCamera();
        Level(5, LevelModel.GemRushTheme, KivoFactory.Roads.GetByDifficulty(0, 0, 1)!);
        PlayModel.heroId = 3;
        PlayGround.Instance.Load();
        var first = PlayGround.player!;
        var road = Road.path.ToList();
        // Set again after Load, so the zero asserted below has to come from ResetPlayer and cannot
        // be left over from Load.
        PlayModel.heroId = 3;

        // The camera is a child of the old player at this point, so it must change parent before
        // that player is destroyed.
        PlayGround.Instance.ResetPlayer();
        Host.Step();

        Assert.False(first.IsAlive);
        Assert.NotSame(first, PlayGround.player);
        Assert.Same(PlayGround.player!.Transform, camera.Transform.Parent);
        Assert.Equal(0, PlayModel.heroId);
        // Compares point by point, so the road must keep the same objects in the same order rather
        // than be rebuilt alike.
        Assert.Equal(road, Road.path);
        // the camera survived the old player's end
        Assert.True(camera.IsAlive);
    }
}
