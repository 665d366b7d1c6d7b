using Engine;

namespace Kivo;

/// <summary>
/// Keeps the horizontal view constant on every screen shape: the camera's field of view becomes the horizontal
/// half-angle, and taller screens see more road above and below.
/// </summary>
public class FitToWidthProjection : Behaviour
{
    public const float DegToRad = 0.017453292f;

    public Camera? currCamera;

    protected override void OnPreRender(Camera camera) => UpdateProjectionMatrix();

    public void UpdateProjectionMatrix()
    {
        if (currCamera == null || !currCamera.IsAlive)
        {
            currCamera = GetComponent<Camera>();
            if (currCamera == null)
            {
                Log.Warning($"FitToWidthProjection on \"{Name}\": no camera to fit; disabled");
                Enabled = false;
                return;
            }
        }
        float a = MathF.Tan(currCamera.fieldOfView * DegToRad);
        if (!(MathF.Abs(a) > 1e-6f) || !float.IsFinite(a)) return;   // a field of view of 0 or 90 degrees has no such fit
        var m = currCamera.ProjectionMatrix;
        m.M11 = 1f / a;
        m.M22 = currCamera.Aspect / a;
        currCamera.ProjectionMatrix = m;
    }
}
