using Engine;
using Kivo.Services;

namespace Kivo.Boot;

/// <summary>Logs the start-up figure of the first rendered frame, then removes itself.</summary>
public sealed class FirstFrameProbe : Behaviour
{
    [Resolved] GameServices _services = null!;

    protected override void OnEndOfFrame()
    {
        BootClock.FirstFrame(_services.Boot);
        Destroy(this);
    }
}
