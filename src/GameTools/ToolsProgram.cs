using Engine;

namespace PotholeRush.Tools;

/// <summary>The game with the designers' and testers' modes: everything the game takes, plus the tools and the soak.</summary>
public static class ToolsProgram
{
    public static int Main(string[] args) => Program.Run(args, new GameToolModes());
}

/// <summary>The tools of <see cref="ToolCommand"/> and the steering bot's soak, handed to the game through its seam.</summary>
public sealed class GameToolModes : IToolModes
{
    public string Name => "PotholeRushTools";

    public IEnumerable<OptionRow<CommandLine>> Rows { get; } =
    [
        new("--soak", "N", "headless: the steering bot plays N levels in a row (one lost three times is skipped); logs time and memory per level, then the ads and gems it met", (c, v) => c.Soak = OptionValue.Whole(v, 1)),
        new("--soak-ads", null, "with --soak: the bot watches the revive and win rewarded ads to the end", (c, _) => c.SoakAds = true),
    ];

    public bool TryRun(string[] args, out int exitCode) => ToolCommand.TryRun(args, out exitCode);

    public string HelpRows() => ToolCommand.HelpRows();

    public int? RunHeadless(HeadlessHost host, CommandLine options)
        => options.Soak > 0 ? new SoakRun(host, options.Soak, options.SoakAds).Run() : null;
}
