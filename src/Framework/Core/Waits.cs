using Engine;

namespace Vardek;

/// <summary>Wait objects kept by their users: a routine that waits a configured time yields the same object while the time stays.</summary>
public static class Waits
{
    /// <summary><paramref name="cached"/> when it waits <paramref name="seconds"/>, else a new wait stored there.</summary>
    public static WaitForSeconds Seconds(ref WaitForSeconds? cached, float seconds)
    {
        if (cached == null || cached.Seconds != seconds) cached = new WaitForSeconds(seconds);
        return cached;
    }
}
