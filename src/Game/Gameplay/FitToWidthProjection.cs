using Engine;

namespace Kivo.Gameplay;

/// <summary>
/// Keeps the horizontal view constant on every portrait screen shape: the camera's field of view becomes the
/// horizontal half-angle, and taller screens see more road above and below. Screens wider than the phone's
/// (landscape or square windows) keep most of the phone's vertical view (<see cref="WideZoom"/>) and widen to the
/// sides instead, so the hero, the hole and the road ahead stay in the frame at a readable size.
/// </summary>
public class FitToWidthProjection : Behaviour
{
    public const float DegToRad = 0.017453292f;

    /// <summary>The shape the game is made for: a 1080×1920 portrait phone.</summary>
    public const float PhoneAspect = 1080f / 1920f;

    public Camera? currCamera;

    /// <summary>How much of the phone's vertical view a square or wider window keeps (its view is zoomed in by the rest).</summary>
    public const float WideView = 0.72f;

    /// <summary>
    /// A landscape window is much shorter than a phone: with the phone's whole vertical view the hero would be a few
    /// dozen pixels tall and obstacles specks. From the phone's shape to a square the view narrows to
    /// <see cref="WideView"/> of it, which still keeps the hero and the hole in the frame (they sit near its middle).
    /// </summary>
    public static float WideZoom(float aspect)
    {
        if (!(aspect > PhoneAspect)) return 1f;
        float t = Math.Clamp((aspect - PhoneAspect) / (1f - PhoneAspect), 0f, 1f);
        return 1f + (WideView - 1f) * t;
    }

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
        float aspect = currCamera.Aspect;
        float fitted = MathF.Min(aspect, PhoneAspect);
        m.M22 = fitted / a / WideZoom(aspect);
        m.M11 = aspect > PhoneAspect ? m.M22 / aspect : 1f / a;
        currCamera.ProjectionMatrix = m;
    }
}
