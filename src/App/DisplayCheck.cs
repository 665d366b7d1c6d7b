namespace PotholeRush;

/// <summary>Whether the window can be opened at all: on Linux and the BSDs the window library needs an X display (Wayland desktops provide one).</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "No display: start with --headless, or set DISPLAY";
    public const int NoDisplayExitCode = 2;

    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"));
    }
}
