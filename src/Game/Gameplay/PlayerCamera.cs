/*
 * Runs in LateUpdate: the player's state picks a handler, the handler updates the stored local
 * pose, and that pose is then written to the main camera. Easing starts from the stored pose, not
 * from the camera's own transform, so the pose carries over from one state to the next. Nothing is
 * written unless the camera is a child of the current player, which is how a detached camera stays
 * put.
 */
using System.Numerics;
using Engine;
using Kivo.Config;

namespace Kivo;

/// <summary>
/// Steers the main camera's pose under the player by the player's state: the starting shot while Ready, an eased
/// follow pose while Moving, a wobbling close-up while Losing or Finished, and let go (fixed in the world) once Losed.
/// </summary>
public class PlayerCamera : Behaviour
{
    public Vector3 position;
    public Vector3 rotation;

    /// <summary>
    /// Seeds the stored pose so easing has a starting point even when no Ready frame comes first.
    /// </summary>
    protected override void Start()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        position = camera.Transform.LocalPosition;
        rotation = camera.Transform.LocalEulerAngles;
    }

    protected override void LateUpdate()
    {
        var player = PlayGround.player;
        if (player == null || !player.IsAlive) return;
        var camera = Camera.Main;
        if (camera == null) return;
        switch (player.State)
        {
            case Player.StateMode.Ready: CinematicStarting(); break;
            case Player.StateMode.Moving: FollowHero(); break;
            case Player.StateMode.Losing: CinematicLoose(); break;
            case Player.StateMode.Finished: CinematicFinished(); break;
            default: DetachFromHero(); break;
        }
        // Tested after the switch because a handler may just have attached or detached the camera;
        // the pose is only meaningful relative to the player.
        if (camera.Transform.Parent == player.Transform)
        {
            camera.Transform.LocalPosition = position;
            camera.Transform.LocalEulerAngles = rotation;
        }
    }

    static StaticData.CinematicCamera Cinematic => KivoConfig.StaticData.cinematicCamera;

    /// <summary>
    /// Sets the pose without easing, so a revived player, back in Ready, cuts straight to this
    /// shot.
    /// </summary>
    public void CinematicStarting()
    {
        Attach();
        var pose = Cinematic.starting;
        position = pose.position;
        rotation = pose.rotation;
    }

    public void FollowHero()
    {
        Attach();
        var gameplay = KivoConfig.Gameplay;
        float k = BlendFactor(Cinematic.blendSpeed, Time.DeltaTime);
        position = Blend(position, gameplay.cameraPosition, k);
        rotation = Blend(rotation, gameplay.cameraRotation, k);
    }

    public void CinematicLoose() => Wobble(Cinematic.loosed);

    public void CinematicFinished()
    {
        var cinematic = Cinematic;
        Wobble(PlayModel.level.IsGemRush ? cinematic.finishedGemRush : cinematic.finished);
    }

    public void DetachFromHero()
    {
        var camera = Camera.Main;
        if (camera != null && camera.Transform.Parent != null) camera.Transform.SetParent(null, true);
    }

    void Wobble(StaticData.PositionRotation pose)
    {
        Attach();
        float t = Time.ElapsedTime;
        float k = BlendFactor(Cinematic.blendSpeed, Time.DeltaTime);
        // The sway shifts the target by at most 0.3 per axis and the easing chases it; at t = 0
        // the offset is (0, 0.3, 0).
        position = Blend(position, pose.position + 0.3f * new Vector3(MathF.Sin(0.6f * t), MathF.Cos(0.4f * t), MathF.Sin(0.4f * t)), k);
        rotation = Blend(rotation, pose.rotation + 0.3f * new Vector3(MathF.Sin(0.4f * t), MathF.Sin(0.5f * t), MathF.Cos(0.6f * t)), k);
    }

    /// <summary>The share of the gap closed this frame.</summary>
    public static float BlendFactor(float blendSpeed, float deltaTime) => MathF.Min(1f, blendSpeed * deltaTime);

    /// <summary>
    /// Works per component without wrapping angles: 350 to 10 with k = 0.5 gives 180.
    /// </summary>
    public static Vector3 Blend(Vector3 from, Vector3 to, float k) => from + (to - from) * k;

    static void Attach()
    {
        var camera = Camera.Main;
        var player = PlayGround.player;
        // Only a parentless camera is taken, so repeated calls while attached change nothing.
        if (camera == null || player == null || camera.Transform.Parent != null) return;
        camera.Transform.SetParent(player.Transform, true);
    }
}
