using System.Text;

namespace PotholeRush;

/// <summary>What <c>--help</c> prints: the rows of the game's option table (and a tool executable's), then the exit codes.</summary>
public static class CommandLineHelp
{
    public const string ExitCodes =
        "Exit codes: 0 done; 1 a failure (a soak or tool run that threw, a replay that ended elsewhere, a screen that never settled);\n" +
        "2 a command line it did not understand, or no display without --headless; 3 a replay refused (another build or configuration).\n";

    /// <param name="tools">the tool executable's modes; null: the game's options alone</param>
    public static string Text(IToolModes? tools = null)
    {
        var text = new StringBuilder($"Usage: {tools?.Name ?? "PotholeRush"} [options]\n\n");
        text.Append(CommandLine.TableWith(tools?.Rows).HelpRows());
        if (tools == null)
            text.Append("\nThe designers' and testers' tools (balance runs, replays, bug reports, level maps, soaks) are PotholeRushTools (src/GameTools).\n");
        else
            text.Append("\nTools (each runs instead of the game):\n").Append(tools.HelpRows());
        text.Append('\n').Append(ExitCodes);
        return text.ToString();
    }
}
