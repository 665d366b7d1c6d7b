namespace Engine;

/// <summary>The three kinds of ad the network serves; load callbacks and show requests go by kind.</summary>
public enum AdKind
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}
