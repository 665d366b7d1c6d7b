/*
 * Tests the camera rig that blends between poses as the player's state changes, and the projection
 * that fits the view to the window width. The constructor writes known poses into the shared
 * config and tuning, builds a tagged camera and a player with PlayerCamera, and steps one frame.
 * Tests then drive the player's state and read either the rig's blended pose or the camera's
 * transform. The projection tests need only a camera, or just an aspect ratio.
 */
using System.Numerics;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace Game.Tests.Playing;

public class PlayerCameraTests : GameplayFixture
{
    readonly Camera _camera;
    readonly Player _player;
    readonly PlayerCamera _rig;
    readonly StaticData.CinematicCamera _cinematic;

    public PlayerCameraTests()
    {
        _cinematic = KivoConfig.StaticData.cinematicCamera;
        _cinematic.blendSpeed = 2f;
        _cinematic.starting = new() { position = new Vector3(0f, 3f, -4f), rotation = new Vector3(10f, 0f, 0f) };
        _cinematic.finished = new() { position = new Vector3(0f, 2f, 5f), rotation = new Vector3(15f, 180f, 0f) };
        _cinematic.finishedGemRush = new() { position = new Vector3(0f, 9f, 9f), rotation = new Vector3(60f, 180f, 0f) };
        _cinematic.loosed = new() { position = new Vector3(3f, 3f, 3f), rotation = new Vector3(20f, -120f, 0f) };
        Tuning.cameraPosition = new Vector3(0f, 8f, -7f);
        Tuning.cameraRotation = new Vector3(33f, 0f, 0f);

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        _camera = cameraObject.AddComponent<Camera>();
        var so = new SceneObject("Player");
        // Away from the origin, so a pose applied in world space instead of relative to the player
        // would show.
        so.Transform.Position = new Vector3(0f, 0f, 20f);
        _player = so.AddComponent<Player>();
        _player.hero = so.AddComponent<Hero>();   // stands in: no hero or hole is created
        _player.hole = new SceneObject("Hole").AddComponent<Hole>();
        _rig = so.AddComponent<PlayerCamera>();
        PlayGround.player = _player;
        // With blendSpeed 2 this gives 2 × 0.02 = 0.04, the share of the gap closed each frame in
        // the tests below.
        Host.FrameTime = 0.02f;
        Host.Step();
    }

    [Fact]
    public void Ready_ShowsTheStartingPoseExactly_AttachedToThePlayer()
    {
        Host.Step(3);

        Assert.Equal(_player.Transform, _camera.Transform.Parent);
        AssertNear(_cinematic.starting.position, _camera.Transform.LocalPosition);
        AssertNear(_cinematic.starting.rotation, _camera.Transform.LocalEulerAngles);
    }

    /// <summary>
    /// The share is speed times frame time, capped at 1: 2 × 0.5 just arrives, and 3 × 1 would
    /// overshoot threefold without the cap.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.02f, 0.04f)]
    [InlineData(2f, 0.5f, 1f)]
    [InlineData(3f, 1f, 1f)]
    public void Blend_ClosesBlendSpeedTimesFrameTimeOfTheGap(float speed, float dt, float share)
    {
        Assert.Equal(share, PlayerCamera.BlendFactor(speed, dt), 5);
        AssertNear(new Vector3(share * 10f, 0f, 0f), PlayerCamera.Blend(Vector3.Zero, new Vector3(10f, 0f, 0f), PlayerCamera.BlendFactor(speed, dt)));
    }

    [Fact]
    public void Moving_EasesIntoTheFollowPose_FourPercentAFrameAtFiftyFps()
    {
        Host.Step();
        var before = _rig.position;
        _player.Go();
        Host.Step();

        // From the starting pose (0, 3, -4) towards (0, 8, -7), one frame leads to (0, 3.2,
        // -4.12).
        AssertNear(before + (Tuning.cameraPosition - before) * 0.04f, _rig.position);
        // 5 s is 250 frames, and 0.96 to the power 250 leaves less than a ten-thousandth of the
        // gap, well within the 0.01 tolerance.
        Host.StepSeconds(5f);
        AssertNear(Tuning.cameraPosition, _camera.Transform.LocalPosition, 0.01f);
        AssertNear(Tuning.cameraRotation, _rig.rotation, 0.01f);
    }

    [Theory]
    [InlineData(LevelModel.OrdinaryTheme)]
    [InlineData(LevelModel.GemRushTheme)]
    public void Finished_WobblesAroundTheWinPoseOfTheLevelKind(int theme)
    {
        PlayModel.level.theme = theme;
        _player.Go();
        // Without movement the player gets to Finished by the assignment below, not by running to
        // the end of a road.
        _player.movement = null;
        _player.State = Player.StateMode.Finished;
        Host.StepSeconds(6f);

        var pose = theme == LevelModel.GemRushTheme ? _cinematic.finishedGemRush : _cinematic.finished;
        // After 300 frames the blend has practically arrived, so the wide tolerance is there for
        // the wobble around the pose.
        AssertNear(pose.position, _rig.position, 0.45f);
        AssertNear(pose.rotation, _rig.rotation, 0.45f);
    }

    [Fact]
    public void Losed_LetsTheCameraGo_KeepingItsWorldPose()
    {
        _player.Go();
        Host.StepSeconds(1f);
        _player.Losing();
        _player.Losed();
        Host.Step();
        var world = _camera.Transform.Position;

        // Were the camera still a child, it would move these 10 units along with the player.
        _player.Transform.Position += new Vector3(0f, 0f, 10f);
        Host.Step(5);

        Assert.Null(_camera.Transform.Parent);
        AssertNear(world, _camera.Transform.Position);
    }

    [Fact]
    public void FitToWidth_KeepsTheFieldOfViewAsTheHorizontalHalfAngle()
    {
        _camera.fieldOfView = 30f;
        var fit = _camera.SceneObject.AddComponent<FitToWidthProjection>();

        fit.UpdateProjectionMatrix();

        var m = _camera.ProjectionMatrix;
        // M11 is one over the tangent of the horizontal half-angle, so a fieldOfView of 30 means
        // 30 degrees to each side. The vertical angle follows from the aspect: at 9:16, tan 30° ×
        // 16/9 is about 1.026, or 45.7 degrees.
        float horizontal = MathF.Atan(1f / m.M11) * 180f / MathF.PI;
        float vertical = MathF.Atan(1f / m.M22) * 180f / MathF.PI;
        Assert.Equal(30f, horizontal, 3);
        Assert.Equal(45.7f, vertical, 1);
        // Only the width and height scaling may differ from an ordinary perspective; the depth
        // term must match for the same clip planes.
        Assert.Equal(Camera.CreatePerspective(30f, _camera.Aspect, _camera.nearClipPlane, _camera.farClipPlane).M33, m.M33);
    }

    [Theory]
    // window width, height, share of the phone's vertical view kept (tangent of the half-angle)
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 2400, 1f)]
    [InlineData(1024, 1024, FitToWidthProjection.WideView)]
    [InlineData(1280, 720, FitToWidthProjection.WideView)]
    [InlineData(900, 1200, 0.88f)]
    public void FitToWidth_ShortWideWindows_ZoomIn_SoTheHeroIsNotASpeck(int width, int height, float kept)
    {
        float aspect = width / (float)height;
        Assert.Equal(kept, FitToWidthProjection.WideZoom(aspect), 3);
        // Aspects of 0.5625 and 0.45 keep the full view, 1 and 1.78 rest on WideView, and 0.75
        // falls in between.
        Assert.InRange(FitToWidthProjection.WideZoom(aspect), FitToWidthProjection.WideView, 1f);
    }

    [Fact]
    public void FitToWidth_WithoutACamera_DisablesItself()
    {
        var fit = new SceneObject("NoCamera").AddComponent<FitToWidthProjection>();

        fit.UpdateProjectionMatrix();

        Assert.False(fit.Enabled);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
