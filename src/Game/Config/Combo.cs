namespace Kivo.Config;

/// <summary>The combo meter and the combo it triggers.</summary>
[Serializable]
public sealed class Combo
{
    /// <summary>First level on which the combo can fill.</summary>
    public int minLevel = 3;
    /// <summary>Swallowed objects needed to fill the meter.</summary>
    public int count = 100;
    public float decreaseSpeed = 1f;
    /// <summary>Seconds a combo lasts.</summary>
    public float duration = 5f;
    /// <summary>Seconds of warning before a combo ends.</summary>
    public float highLightDuration = 1f;
    public float highLightBlinkSpeed = 2f;
}
