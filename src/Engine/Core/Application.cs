namespace Engine;

/// <summary>The running application: identity (from the project settings), focus, quitting.</summary>
public static class Application
{
    public static string ProductName => ProjectSettings.Current.ProductName;
    public static string Version => ProjectSettings.Current.Version;
    public static string Identifier => ProjectSettings.Current.Identifier;

    /// <summary>False while the host reports the application paused or unfocused.</summary>
    public static bool IsFocused => EngineRuntime.Current.isFocused;

    /// <summary>Keep running while the window has no focus (a minimised window still pauses). The player's setting.</summary>
    public static bool RunInBackground
    {
        get => EngineRuntime.Current.Engine.RunInBackground;
        set => EngineRuntime.Current.Engine.RunInBackground = value;
    }

    /// <summary>The host's kind ("Desktop", "Headless").</summary>
    public static string Platform => EngineRuntime.Current.platform;

    /// <summary>Asks the host to close; quit handlers run when it does.</summary>
    public static void Quit() => EngineRuntime.Current.RequestQuit();
}
