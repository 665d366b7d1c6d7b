using System.Text;

namespace PotholeRush;

/// <summary>What <c>--help</c> prints: the rows of the game's and the tools' option tables, then the exit codes.</summary>
public static class CommandLineHelp
{
    public const string ExitCodes =
        "Exit codes: 0 done; 1 a failure (a soak or tool run that threw, a replay that ended elsewhere, a screen that never settled);\n" +
        "2 a command line it did not understand, or no display without --headless; 3 a replay refused (another build or configuration).\n";

    public static string Text()
    {
        var text = new StringBuilder("Usage: PotholeRush [options]\n\n");
        text.Append(CommandLine.Table.HelpRows());
        text.Append("\nTools (each runs instead of the game):\n");
        text.Append(Tools.ToolCommand.HelpRows());
        text.Append('\n').Append(ExitCodes);
        return text.ToString();
    }
}
