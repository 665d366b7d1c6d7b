/*
 * Checks which boxes a ViewVolume reports as seen, for a volume built from a real camera on a
 * headless 540×960 host. Each test places or turns things first, then calls Volume, which reads
 * the camera's matrices and position at that moment.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Rendering;

public class ViewVolumeTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists before the camera's
    /// scene object is made.
    /// </summary>
    readonly HeadlessHost _host = new(new HeadlessHostOptions { ScreenWidth = 540, ScreenHeight = 960 });
    readonly Camera _camera;

    public ViewVolumeTests()
    {
        _camera = new SceneObject("Main Camera").AddComponent<Camera>();
        _camera.fieldOfView = 60f;
        _camera.farClipPlane = 220f;
    }

    ViewVolume Volume(float farthest) => new(_camera.ViewMatrix * _camera.ProjectionMatrix, _camera.Transform.Position, farthest);

    [Theory]
    // The camera stands at the origin looking along +Z.
    [InlineData("straight ahead", 0f, 0f, 10f, 1f, true)]
    [InlineData("behind the camera", 0f, 0f, -10f, 1f, false)]
    [InlineData("far to the left", -100f, 0f, 10f, 1f, false)]
    [InlineData("far to the right", 100f, 0f, 10f, 1f, false)]
    [InlineData("high above", 0f, 100f, 10f, 1f, false)]
    [InlineData("straddling the left edge", -4f, 0f, 10f, 2f, true)]
    [InlineData("past the far plane", 0f, 0f, 300f, 1f, false)]
    [InlineData("past the fog's end", 0f, 0f, 150f, 1f, false)]
    [InlineData("reaching back into the fog", 0f, 0f, 150f, 90f, true)]
    [InlineData("around the camera", 0f, 0f, 0f, 4f, true)]
    public void Boxes_AreSeen_UnlessWhollyOutOfSight(string where, float x, float y, float z, float size, bool seen)
    {
        // A box of edge 90 centred at z = 150 starts at 105, inside the 110 limit, while one of
        // edge 1 starts at 149.5.
        var box = new Bounds(new Vector3(x, y, z), new Vector3(size));
        Assert.True(seen == Volume(110f).Sees(box), where);
    }

    [Fact]
    public void WithoutAFogLimit_OnlyThePlanesCut()
    {
        // 150 lies between the 110 limit and the far plane at 220, so only the limit can reject
        // this box.
        var box = new Bounds(new Vector3(0, 0, 150f), Vector3.One);
        Assert.True(Volume(float.PositiveInfinity).Sees(box));
        Assert.False(Volume(110f).Sees(box));
    }

    [Fact]
    public void ATurnedCamera_SeesWhatItTurnedTo()
    {
        // Must precede the Volume calls. A yaw of 90 degrees swings the view from +Z to +X.
        _camera.Transform.EulerAngles = new Vector3(0, 90f, 0);
        var right = new Bounds(new Vector3(20f, 0, 0), Vector3.One);
        var ahead = new Bounds(new Vector3(0, 0, 20f), Vector3.One);
        Assert.True(Volume(110f).Sees(right));
        Assert.False(Volume(110f).Sees(ahead));
    }

    public void Dispose() => _host.Dispose();
}
