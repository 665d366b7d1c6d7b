using System.Collections;
using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo.Gameplay;

/// <summary>
/// The blink of a full combo, the same for the hero and the hole: it starts once the combo has run
/// Combo.duration − Combo.highLightDuration seconds and stops a frame after the combo ends; while it runs the
/// owner swings its alpha between 1 and 0 with <see cref="Swing"/>.
/// </summary>
public sealed class ComboBlink(IComboBlinker owner)
{
    /// <summary>Closer than this to its target, the alpha has arrived and turns round.</summary>
    const float Arrived = 0.01f;

    WaitForSeconds? _delay;

    /// <summary>The timed routine that starts the blink after the highlight delay, or stops it next frame.</summary>
    public IEnumerator Toggle(bool on) => on ? StartLater() : StopNextFrame();

    IEnumerator StartLater()
    {
        yield return Waits.Seconds(ref _delay, KivoConfig.Combo.duration - KivoConfig.Combo.highLightDuration);
        owner.SetBlinking(true);
    }

    IEnumerator StopNextFrame()
    {
        yield return null;
        owner.SetBlinking(false);
    }

    /// <summary>One frame of the swing: the alpha moves toward its target; arrived, the target flips to the other end.</summary>
    public static float Swing(float alpha, ref float alphaTarget, float maxDelta)
    {
        alpha = Mathf.MoveTowards(alpha, alphaTarget, maxDelta);
        if (MathF.Abs(alpha - alphaTarget) < Arrived) alphaTarget = 1f - alpha;
        return alpha;
    }
}
