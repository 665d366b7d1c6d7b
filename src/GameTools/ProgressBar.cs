/*
 * Keeps one terminal line up to date by starting each write with a carriage return. The
 * constructor draws the empty bar, Advance counts a finished run and redraws, and Done ends the
 * line.
 */
using System.Diagnostics;
using System.Globalization;

namespace PotholeRush.Tools;

/// <summary>A one-line progress bar on the terminal (standard error): runs done, the last level, time gone and left.</summary>
public sealed class ProgressBar
{
    const int Width = 32;
    readonly int _total;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    int _done;

    public ProgressBar(int total)
    {
        // At least 1, so the share never divides by zero.
        _total = Math.Max(1, total);
        Draw(0);
    }

    public void Advance(int level)
    {
        _done++;
        Draw(level);
    }

    public void Done() => Console.Error.WriteLine();

    void Draw(int level)
    {
        var share = _done / (double)_total;
        var filled = (int)Math.Round(share * Width);
        var gone = _clock.Elapsed.TotalSeconds;
        // Assumes the average pace so far: 3 of 10 runs in 30 s leave about 70 s.
        var left = _done == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $", about {gone / _done * (_total - _done):0} s left");
        var last = level > 0 ? " level " + level.ToString(CultureInfo.InvariantCulture) : "";
        // The trailing spaces cover leftovers when the new text is slightly shorter.
        Console.Error.Write(string.Create(CultureInfo.InvariantCulture,
            $"\r[{new string('#', filled)}{new string('.', Width - filled)}] {_done}/{_total} runs{last}, {gone:0} s{left}   "));
    }
}
