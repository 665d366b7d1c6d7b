namespace Engine;

/// <summary>The drawable area in pixels, set by the host (headless: 1080x1920).</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current.screenWidth;
    public static int Height => EngineRuntime.Current.screenHeight;
    public static float Dpi => EngineRuntime.Current.screenDpi;
}
