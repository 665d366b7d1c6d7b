using Engine;

namespace Platform;

/// <summary>
/// How the desktop ad network behaves, so a tester can walk every path: slow loads, no fill, early closes.
/// Loaded from "Configs/DesktopAds"; a missing or broken file gives these defaults.
/// </summary>
public sealed class DesktopAdSettings : ConfigAsset
{
    public const string SettingsPath = "Configs/DesktopAds";

    /// <summary>Real seconds a load takes.</summary>
    public float loadDelay = 1.5f;
    /// <summary>Chance (0..1) that a load of each kind succeeds.</summary>
    public float rewardedFillRate = 1f;
    public float interstitialFillRate = 1f;
    public float bannerFillRate = 1f;
    /// <summary>Real seconds before a failed load is tried again.</summary>
    public float retryDelay = 10f;
    /// <summary>Length of a rewarded video; the reward is earned only at its end.</summary>
    public float rewardedSeconds = 8f;
    /// <summary>Length of an interstitial, and when its close button wakes up.</summary>
    public float interstitialSeconds = 5f;
    public float interstitialCloseAfter = 2f;

    /// <summary>The settings file, or the defaults (with a log line) when it is missing or broken.</summary>
    public static DesktopAdSettings Load()
    {
        var loaded = Resources.Load<DesktopAdSettings>(SettingsPath);
        if (loaded != null) return loaded.Sanitised();
        Log.Warning($"Desktop ad settings \"{SettingsPath}\" are missing or broken: using the defaults");
        return new DesktopAdSettings();
    }

    /// <summary>Out-of-range values pulled back into range, so a typo cannot stall or break the ads.</summary>
    public DesktopAdSettings Sanitised()
    {
        loadDelay = NonNegative(loadDelay, 1.5f);
        retryDelay = NonNegative(retryDelay, 10f);
        rewardedSeconds = NonNegative(rewardedSeconds, 8f);
        interstitialSeconds = NonNegative(interstitialSeconds, 5f);
        interstitialCloseAfter = Math.Min(NonNegative(interstitialCloseAfter, 2f), interstitialSeconds);
        rewardedFillRate = Rate(rewardedFillRate);
        interstitialFillRate = Rate(interstitialFillRate);
        bannerFillRate = Rate(bannerFillRate);
        return this;
    }

    public float FillRate(AdKind kind) => kind switch
    {
        AdKind.Rewarded => rewardedFillRate,
        AdKind.Interstitial => interstitialFillRate,
        _ => bannerFillRate,
    };

    static float NonNegative(float value, float fallback) => float.IsFinite(value) ? Math.Max(0f, value) : fallback;

    static float Rate(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
}
