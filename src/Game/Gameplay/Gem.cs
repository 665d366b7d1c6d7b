/*
 * Counts gems into the run's result: the total as each starts, the grabbed count when a hole takes
 * it.
 */
using Kivo.Config;
using Vardek;

namespace Kivo.Gameplay;

/// <summary>A gem on the road: swallowed like an obstacle, and counted.</summary>
public class Gem : Obstacle
{
    protected override void Start() => PlayModel.result.totalGems++;

    public override void OnMessage(Messages.Param message)
    {
        // Read before the base call: only a message during which hole goes from null to set
        // counts, so repeats add nothing.
        bool fresh = hole == null;
        base.OnMessage(message);
        if (!message.Is(GameMessage.OnHole) || !fresh || hole == null) return;
        AudioManager.PlaySound(KivoFactory.Sounds?.gem, 1f);
        PlayModel.result.grabGems++;
        UiResourceParticle.FromWorld(UiResourceParticle.GemResource, Transform.Position);
    }
}
