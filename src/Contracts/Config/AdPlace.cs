namespace Kivo.Config;

/// <summary>A named ad spot: the kind of ad it shows and a number its screen gives meaning to.</summary>
[Serializable]
public sealed class AdPlace
{
    public enum Type { Rewarded = 0, Interstitial = 1, Banner = 2 }

    public Type type;
    /// <summary>The placement label sent to analytics.</summary>
    public string name = string.Empty;
    /// <summary>Countdown seconds, multiplier or gem amount, as the place's screen reads it.</summary>
    public int reward;
    /// <summary>Carried in the configuration; showing does not depend on it.</summary>
    public List<bool> active = new();

    /// <summary>Show requests of this place that passed the gate in this run; never stored.</summary>
    [NonSerialized] public int Index;

    public AdPlace(Type adType, string placeName, int activeSize)
    {
        type = adType;
        name = placeName ?? string.Empty;
        for (int i = 0; i < activeSize; i++) active.Add(true);
    }

    // For the reader: the stored fields fill it in.
    AdPlace() { }
}
