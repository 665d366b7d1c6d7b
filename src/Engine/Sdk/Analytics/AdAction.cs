/*
 * Names the ad step AddAdEvent reports; zero matches no member.
 */
namespace Engine;

public enum AdAction
{
    Loaded = 1,
    Show = 2,
    FailedShow = 3,
}
