using System.Numerics;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace Game.Tests.Playing;

/// <summary>A clean engine with the tuning's record defaults (hole radius 3, force (300, 100, 100), combo of 100).</summary>
public abstract class GameplayFixture : GameFixture
{
    protected GameplayFixture()
    {
        var data = KivoConfig.Instance.dynamicData;
        data.gameplay = new() { new Kivo.Config.Gameplay() };
        data.combo = new() { new Combo() };
        PlayModel.Reset();
        PlayModel.combo = 0f;
        PlayModel.level.theme = LevelModel.OrdinaryTheme;
        Kivo.Profiles.Profile.Level = 5;
    }

    protected static Kivo.Config.Gameplay Tuning => KivoConfig.Gameplay;
    protected static Combo ComboTuning => KivoConfig.Combo;

    /// <summary>A bare hole (no template) at <paramref name="position"/>, started.</summary>
    protected Hole NewHole(Vector3 position = default)
    {
        var so = new SceneObject("Hole");
        so.Transform.Position = position;
        var hole = so.AddComponent<Hole>();
        Host.Step();
        return hole;
    }

    /// <summary>A unit box obstacle standing on the road, with a body of mass 1 so its acceleration reads as the force.</summary>
    protected static (Obstacle Obstacle, BoxCollider Collider) NewObstacle(Vector3 position, Vector3? scale = null, bool body = true)
    {
        var so = new SceneObject("Crate");
        so.Transform.Position = position;
        so.Transform.LocalScale = scale ?? Vector3.One;
        so.AddComponent<MeshFilter>().primitive = "Box";
        so.AddComponent<MeshRenderer>();
        var collider = so.AddComponent<BoxCollider>();
        var obstacle = so.AddComponent<Obstacle>();
        if (body)
        {
            obstacle.AddRigidBody();
            obstacle.rigid!.mass = 1f;
            obstacle.rigid.useGravity = false;
        }
        return (obstacle, collider);
    }
}
