/*
 * Turns a time in seconds into clock text, splitting it with integer division and formatting it
 * under the invariant culture, so the decimal separator is a point whatever the device's language.
 */
using System.Globalization;

namespace Vardek;

public static class Utilities
{
    /// <summary>"mm:ss" below an hour, "hh:mm:ss" from one hour on; seconds with 1 to 3 decimals when asked.</summary>
    public static string TimeToString(double time, int decimals)
    {
        var t = (long)time;
        var hours = t / 3600;
        // 3725.5 with one decimal gives hours 1, minutes 125 / 60 = 2 and seconds 5.5, shown as
        // "01:02:05.5".
        var minutes = t % 3600 / 60;
        var seconds = time % 60.0;
        var places = decimals is >= 1 and <= 3 ? decimals : 0;
        var pattern = places switch { 3 => "00.000", 2 => "00.00", 1 => "00.0", _ => "00" };
        var shown = Math.Round(seconds, places, MidpointRounding.AwayFromZero).ToString(pattern, CultureInfo.InvariantCulture);
        var inv = CultureInfo.InvariantCulture;
        return t < 3600
            ? minutes.ToString("00", inv) + ":" + shown
            : hours.ToString("00", inv) + ":" + minutes.ToString("00", inv) + ":" + shown;
    }
}
