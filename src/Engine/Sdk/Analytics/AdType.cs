/*
 * Numbered apart from AdKind, where Banner is 0: convert by name.
 */
namespace Engine;

public enum AdType
{
    RewardedVideo = 1,
    Interstitial = 2,
    Banner = 3,
}
