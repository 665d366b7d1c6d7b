using System.Numerics;
using Engine;
using Kivo.Config;
using Kivo.Profiles;
using Vardek;

namespace Kivo.Gameplay;

/// <summary>
/// The scene's road holder: builds the current level's road from its pieces, keeps the player under it, and clears
/// obstacles around a point. Expected at the world origin without rotation or scale, so chained pieces keep their pose.
/// </summary>
public class PlayGround : Behaviour
{
    /// <summary>Physics layer of obstacles still standing on the road.</summary>
    public const int ObstacleLayer = 11;

    // The singletons belong to one engine runtime; a new one (a new game, a test) starts empty.
    static readonly RuntimeLocal<PlayGround?> RuntimeInstance = new(() => null);
    static readonly RuntimeLocal<Player?> RuntimePlayer = new(() => null);
    static readonly List<Collider> Overlaps = new();

    /// <summary>The scene's playground: the one set, else the first in the scene, else a new "PlayGround" object.</summary>
    public static PlayGround Instance
    {
        get
        {
            var current = instance;
            if (!IsNullOrDead(current)) return current!;
            current = SceneObject.FindAnyObjectByType<PlayGround>() ?? new SceneObject("PlayGround").AddComponent<PlayGround>();
            instance = current;
            return current;
        }
    }

    /// <summary>The singleton as set (may be empty or destroyed); <see cref="Instance"/> finds or makes one.</summary>
#pragma warning disable IDE1006 // the game's own name for it, which its code calls
    public static PlayGround? instance
#pragma warning restore IDE1006
    {
        get => RuntimeInstance.Value;
        set => RuntimeInstance.Value = value;
    }

    /// <summary>The most recent player.</summary>
#pragma warning disable IDE1006 // the game's own name for it, which its code calls
    public static Player? player
#pragma warning restore IDE1006
    {
        get => RuntimePlayer.Value;
        set => RuntimePlayer.Value = value;
    }

    protected override void Awake()
    {
        if (IsNullOrDead(instance)) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(RuntimeInstance.Value, this)) RuntimeInstance.Value = null;
    }

    /// <summary>Builds the current level (<see cref="PlayModel.level"/>) and a new player.</summary>
    public void Load()
    {
        var camera = Camera.Main;
        if (camera != null)
        {
            camera.backgroundColor = PlayModel.level.skyColor;
            RoadLook.Apply(PlayModel.level.skyColor);
            // it rides under the player, which is about to go
            camera.Transform.SetParent(null, true);
        }
        Transform.RemoveChildren();
        LoadRoads();
        ResetPlayer();
    }

    /// <summary>Colours the shared road materials and creates the road pieces in order.</summary>
    public void LoadRoads()
    {
        var level = PlayModel.level;
        var materials = KivoFactory.Roads.materials;
        SetColor(materials.floor, level.floorColor, nameof(materials.floor));
        SetColor(materials.walls, level.wallColor, nameof(materials.walls));
        SetColor(materials.obstaclesA, level.obstaclesColorA, nameof(materials.obstaclesA));
        SetColor(materials.obstaclesB, level.obstaclesColorB, nameof(materials.obstaclesB));
        SetColor(materials.levelEndA, level.obstaclesColorA, nameof(materials.levelEndA));
        SetColor(materials.levelEndB, level.obstaclesColorB, nameof(materials.levelEndB));

        KivoFactory.Roads.CreateStart(Transform, level.theme);
        if (level.theme == LevelModel.OrdinaryTheme)
            KivoFactory.Roads.CreateNumberSegment(Transform, level.theme)?.Setup(Profile.Level);
        foreach (var segment in level.segments)
        {
            if (IsNullOrDead(segment)) continue;
            segment.Clone<Road>(Transform, worldPositionStays: false, copyTransform: false);
        }
        KivoFactory.Roads.CreateEnd(Transform, level.theme);
    }

    /// <summary>Replaces the player with a fresh one at the start of the road; the main camera moves over to it.</summary>
    public void ResetPlayer()
    {
        if (PlayModel.level.IsGemRush) PlayModel.heroId = 0;
        var camera = Camera.Main;
        camera?.Transform.SetParent(null, true);
        var old = player;
        if (!IsNullOrDead(old)) Destroy(old!.SceneObject);
        var fresh = KivoFactory.Players.Create(Transform);
        player = fresh;
        if (fresh != null) camera?.Transform.SetParent(fresh.Transform, true);
    }

    /// <summary>Destroys every standing obstacle whose collider overlaps the sphere.</summary>
    public void ClearRoad(Vector3 position, float radius)
    {
        Overlaps.Clear();
        Physics.OverlapSphere(position, radius, 1 << ObstacleLayer, Overlaps);
        foreach (var collider in Overlaps)
            if (!IsNullOrDead(collider) && collider.SceneObject.Layer == ObstacleLayer) Destroy(collider.SceneObject);
        Overlaps.Clear();
    }

    static void SetColor(Material? material, Color color, string name)
    {
        if (material != null) material.color = color;
        else Log.Error("KivoFactory: road material " + name + " is missing");
    }
}
