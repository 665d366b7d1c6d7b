using Engine;
using Kivo.Config;
using Kivo.Replays;

namespace PotholeRush.Tools;

/// <summary>Closes the window two seconds after the replay it watches has ended, so the last frames stay in view.</summary>
public sealed class QuitAfterReplay : Behaviour
{
    [NonSerialized] public ReplayPlayback? playback;
    double _doneAt = -1;

    protected override void Update()
    {
        if (playback == null || !playback.Done) return;
        if (_doneAt < 0) _doneAt = Time.UnscaledTime;
        else if (Time.UnscaledTime - _doneAt > 2) Application.Quit();
    }
}
