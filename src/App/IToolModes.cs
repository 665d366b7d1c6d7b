using Engine;

namespace PotholeRush;

/// <summary>
/// What a tool executable adds to the game: its own modes, the options of the game's command line it takes, and
/// the headless runs it plays. The shipped game runs without one, so it carries no bots or SDK doubles.
/// </summary>
public interface IToolModes
{
    /// <summary>The executable's name in --help.</summary>
    string Name { get; }

    /// <summary>Runs the tool that <paramref name="args"/> ask for; false when they ask for the game.</summary>
    bool TryRun(string[] args, out int exitCode);

    /// <summary>Options the tool adds to the game's own (rows of the same table).</summary>
    IEnumerable<OptionRow<CommandLine>> Rows { get; }

    /// <summary>The tools and their options, for --help.</summary>
    string HelpRows();

    /// <summary>Plays a headless tool run the options ask for and returns its exit code; null: the game runs as usual.</summary>
    int? RunHeadless(HeadlessHost host, CommandLine options);
}
