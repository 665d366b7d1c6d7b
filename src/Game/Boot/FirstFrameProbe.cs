using Engine;

namespace Kivo.Boot;

/// <summary>Logs the start-up figure of the first rendered frame, then removes itself.</summary>
public sealed class FirstFrameProbe : Behaviour
{
    protected override void OnEndOfFrame()
    {
        BootClock.FirstFrame();
        Destroy(this);
    }
}
