namespace Kivo.Config;

/// <summary>The combo meter and the combo it triggers.</summary>
[Serializable]
public sealed class Combo
{
    /// <summary>First level on which the combo can fill.</summary>
    public int minLevel = 3;
    /// <summary>Size of the meter: what the swallows add up to for a full combo.</summary>
    public int count = 100;
    /// <summary>What the meter loses per second while it fills.</summary>
    public float decreaseSpeed = 1f;
    /// <summary>
    /// What every swallow adds on top of the swallowed object's volume: without it a can is worth almost nothing, and
    /// the meter rewards one crate more than a lane cleared of small things.
    /// </summary>
    public float perSwallow;
    /// <summary>Gems a won ordinary level pays for each full combo of its run.</summary>
    public int gemsPerCombo;
    /// <summary>Seconds a combo lasts.</summary>
    public float duration = 5f;
    /// <summary>Seconds of warning before a combo ends.</summary>
    public float highLightDuration = 1f;
    public float highLightBlinkSpeed = 2f;
}
