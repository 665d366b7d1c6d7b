using System.Collections;
using Engine;
using Kivo.Gameplay;
using Vardek;

namespace Kivo.Screens;

/// <summary>
/// On the win screen: whenever the run's reward gems change (granted, multiplied), gems fly from <see cref="source"/>
/// to the reward counter as it starts counting.
/// </summary>
public class UiRewardFlight : Base
{
    /// <summary>Seconds after a change before the gems leave (the screen and its counter take that long).</summary>
    public float delay = 1f;
    public Transform? source;

    protected override void Start() => StartRoutine(Watch());

    IEnumerator Watch()
    {
        var shown = 0;
        var wait = new WaitForSeconds(delay);
        while (true)
        {
            while (PlayModel.result.reward.gems == shown) yield return null;
            var gems = PlayModel.result.reward.gems;
            var added = gems - shown;
            shown = gems;
            if (added <= 0 || source == null) continue;
            yield return wait;
            UiResourceParticle.Burst(UiResourceParticle.GemResource, source, added);
        }
    }
}
