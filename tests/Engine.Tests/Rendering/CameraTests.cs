/*
 * Checks the camera's mapping between world, screen and clip space on a headless portrait screen
 * of 1080 by 1920, whose centre is (540, 960). Each test gets a new host and a camera left at its
 * starting pose unless the test moves it. Points are sent through the projection and back, and the
 * matrix is read again after the field of view, screen shape or a custom projection changes.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is up when the camera's
    /// scene object is made.
    /// </summary>
    readonly HeadlessHost _host = new(new HeadlessHostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
    readonly Camera _camera;

    public CameraTests()
    {
        _camera = new SceneObject("Main Camera").AddComponent<Camera>();
    }

    [Theory]
    // The camera looks along +Z: +X is to the right of the picture, +Y above its centre.
    [InlineData(0f, 0f, 10f, 540f, 960f)]
    [InlineData(1f, 0f, 10f, 541f, 960f)]
    [InlineData(-1f, 0f, 10f, -541f, 960f)]
    [InlineData(0f, 1f, 10f, 540f, 961f)]
    public void WorldToScreenPoint_PutsRightAndUpWhereTheyBelong(float x, float y, float z, float expectX, float expectY)
    {
        var s = _camera.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(10f, s.Z, 3);
        // Only the side of the centre matters for the ±1 rows (541 / 961 mean "right of" / "above").
        Assert.Equal(MathF.Sign(expectX - 540f), MathF.Sign(MathF.Round(s.X - 540f, 3)));
        // Rounding to three decimals first turns tiny float errors at the centre into a sign of
        // exactly 0.
        Assert.Equal(MathF.Sign(expectY - 960f), MathF.Sign(MathF.Round(s.Y - 960f, 3)));
    }

    [Fact]
    public void ScreenPointToRay_PassesBackThroughTheWorldPoint()
    {
        _camera.Transform.Position = new Vector3(0, 8, -6);
        _camera.Transform.EulerAngles = new Vector3(40, 10, 0);
        var world = new Vector3(2.5f, 0.3f, 9f);
        var screen = _camera.WorldToScreenPoint(world);
        var ray = _camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // This is the point of the ray nearest to the world point; the formula holds only for a
        // direction of length 1.
        var closest = ray.origin + ray.direction * Vector3.Dot(world - ray.origin, ray.direction);
        Assert.True(Vector3.Distance(closest, world) < 1e-3f, $"ray misses by {Vector3.Distance(closest, world)}");
        // The distance test alone would also pass for a ray pointing backwards along the same
        // line.
        Assert.True(Vector3.Dot(ray.direction, _camera.Transform.Forward) > 0f);
    }

    [Fact]
    public void ProjectionMatrix_SetByAComponent_IsUsedUntilReset()
    {
        var made = _camera.ProjectionMatrix;
        var shifted = made;
        // With row vectors M31 adds a share of the depth to clip X, so even a point straight ahead
        // leaves the middle column.
        shifted.M31 = 0.25f;
        _camera.ProjectionMatrix = shifted;
        Assert.True(_camera.HasCustomProjection);
        Assert.NotEqual(540f, _camera.WorldToScreenPoint(new Vector3(0, 0, 10)).X, 1);
        _camera.ResetProjectionMatrix();
        Assert.Equal(made, _camera.ProjectionMatrix);
    }

    [Fact]
    public void ProjectionMatrix_FollowsFieldOfViewAndScreenShape()
    {
        var tall = _camera.ProjectionMatrix;
        _camera.fieldOfView = 30f;
        // M22 is the vertical scale, 1 / tan(half the angle), so a narrower view makes it larger:
        // about 3.73 at 30 degrees.
        Assert.True(_camera.ProjectionMatrix.M22 > tall.M22);
        _host.Runtime.SetScreen(1920, 1080);
        Assert.Equal(1920f / 1080f, _camera.Aspect, 4);
    }

    [Fact]
    public void PointsBetweenTheClipPlanes_LandInsideClipDepth()
    {
        _camera.nearClipPlane = 0.5f; _camera.farClipPlane = 100f;
        foreach (float d in new[] { 0.5f, 10f, 100f })
        {
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(new Vector3(0, 0, d), _camera.ViewMatrix), 1f), _camera.ProjectionMatrix);
            float z = clip.Z / clip.W;
            // Both planes themselves are tested, so the range has a little slack for rounding at
            // its ends.
            Assert.InRange(z, -1.0001f, 1.0001f);
        }
    }
}
