using System.Text;

namespace PotholeRush;

/// <summary>What <c>--help</c> prints: one row per option. A new option adds its row here.</summary>
public static class CommandLineHelp
{
    public static readonly (string Option, string Meaning)[] Rows =
    [
        ("--help", "this list, then exit"),
        ("--headless", "no window, no sound: the game runs frames as fast as it can"),
        ("--data-dir DIR", "saved data in DIR instead of $XDG_DATA_HOME/PotholeRush"),
        ("--frames N", "exit after N frames"),
        ("--screenshot PATH", "save the window as a PNG after --frames (30 by default) and exit"),
        ("--show NAME", "play up to one screen for a look (State_Main, State_Win, Popup_Lose, any Menus/ popup...)"),
        ("--demo", "the look-around scene instead of the game"),
        ("--demo-objects N", "how many objects the demo scene holds"),
        ("--width N", "window width in pixels (540)"),
        ("--height N", "window height in pixels (960)"),
        ("--no-vsync", "do not wait for the display between frames"),
        ("--no-sound", "no sound device"),
        ("--no-antialias", "no multisampling"),
        ("--antialias", "multisampling even where GL draws on the CPU (off there by default)"),
        ("--report-fps", "log the frame rate, frame times (p50/p95/p99 of the frame, its CPU part and the present) and allocations per frame"),
        ("--bench-frames N", "measure N frames of a fixed scene (the main menu, --bench-level L, or --demo), print their times and exit"),
        ("--bench-level L", "with --bench-frames: a run of level L, the hero untouchable"),
        ("--soak N", "headless: the steering bot plays N levels in a row (one lost three times is skipped); logs time and memory per level, then the ads and gems it met"),
        ("--soak-ads", "with --soak: the bot watches the revive and win rewarded ads to the end"),
    ];

    public static string Text()
    {
        var width = Rows.Max(r => r.Option.Length) + 2;
        var text = new StringBuilder("Usage: PotholeRush [options]\n\n");
        foreach (var (option, meaning) in Rows.Concat(Tools.ToolCommand.Options)) text.Append("  ").Append(option.PadRight(width)).Append(meaning).Append('\n');
        return text.ToString();
    }
}
