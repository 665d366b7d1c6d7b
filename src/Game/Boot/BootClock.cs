using System.Diagnostics;
using System.Globalization;
using Engine;
using Kivo.Services;

namespace Kivo.Boot;

/// <summary>Start-up figures: seconds from process start to the first drawn frame and to the main menu, each logged once per game.</summary>
public static class BootClock
{
    /// <summary>Seconds since the process started.</summary>
    public static double SinceProcessStart
    {
        get
        {
            try { return (DeviceClock.SystemNow - Process.GetCurrentProcess().StartTime).TotalSeconds; }
            catch (Exception) { return Environment.TickCount64 / 1000.0; }
        }
    }

    /// <summary>The window drew its first frame.</summary>
    public static void FirstFrame() => FirstFrame(GameServices.Current.Boot);

    internal static void FirstFrame(BootState boot)
    {
        if (Interlocked.Exchange(ref boot.firstFrameLogged, 1) == 0) Log.Info(Line("first frame drawn"));
    }

    /// <summary>The main menu opened for the first time in this game.</summary>
    public static void MainMenu() => MainMenu(GameServices.Current.Boot);

    internal static void MainMenu(BootState boot)
    {
        if (Interlocked.Exchange(ref boot.mainMenuLogged, 1) == 0) Log.Info(Line("main menu open"));
    }

    static string Line(string what) =>
        string.Create(CultureInfo.InvariantCulture, $"Start-up: {what} at {DeviceClock.SystemNow:HH:mm:ss.fff}, {SinceProcessStart:0.000} s after process start");
}
