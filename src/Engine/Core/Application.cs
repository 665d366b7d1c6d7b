namespace Engine;

/// <summary>The running application: identity, focus, quitting.</summary>
public static class Application
{
    public static string ProductName { get; set; } = "Pothole Rush";
    public static string Version { get; set; } = "1.0.0";
    public static string Identifier { get; set; } = "com.kivo.potholerush";

    /// <summary>False while the host reports the application paused or unfocused.</summary>
    public static bool IsFocused => EngineRuntime.Current.isFocused;

    /// <summary>Keep running while the window has no focus (a minimised window still pauses). The player's setting.</summary>
    public static bool RunInBackground { get; set; }

    /// <summary>The host's kind ("Desktop", "Headless").</summary>
    public static string Platform => EngineRuntime.Current.platform;

    /// <summary>Asks the host to close; quit handlers run when it does.</summary>
    public static void Quit() => EngineRuntime.Current.RequestQuit();
}
