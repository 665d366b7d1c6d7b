using Engine;

namespace Vardek;

/// <summary>Online services of the framework: the persistent countdown timers.</summary>
public static partial class Online
{
    /// <summary>Puts the timer component in place when there is none yet.</summary>
    public static void InitializeTimer() => Timer.Init();
}
