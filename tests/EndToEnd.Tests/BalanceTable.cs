using System.Globalization;
using System.Text;
using Bots;
using Kivo.Config;
using Kivo.Gameplay;

namespace EndToEnd.Tests;

/// <summary>
/// Levels 1 to 10 played by the careful bot, the casual bot and a thumb that never moves, over ten seeds each:
/// the share of the road's obstacles swallowed and how many runs were won. Writes a table to BALANCE_OUT (or the
/// temp folder) for the balance notes; asserts nothing a tuning change could break.
/// </summary>
[Trait("Category", "Balance")]
public sealed class BalanceTable
{
    static int Levels => Setting("BALANCE_LEVELS", 10);
    static int Seeds => Setting("BALANCE_SEEDS", 10);

    static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var value) && value > 0 ? value : fallback;

    static readonly (string Name, BotSkill Skill)[] Players =
        [("careful", BotSkill.Careful), ("casual", BotSkill.Casual), ("no steering", BotSkill.None)];

    [BalanceFact]
    public void PlayEveryLevelWithEveryBot()
    {
        var table = new StringBuilder();
        table.AppendLine("| level | " + string.Join(" | ", Players.Select(p => $"{p.Name}: swallowed, won")) + " |");
        table.AppendLine("|---|" + string.Concat(Players.Select(_ => "---|")));
        for (var level = 1; level <= Levels; level++)
        {
            var cells = new List<string>();
            foreach (var (_, skill) in Players)
            {
                double share = 0;
                var won = 0;
                for (var seed = 1; seed <= Seeds; seed++)
                {
                    var (swallowed, finished) = PlayOnce(level, skill, seed);
                    share += swallowed;
                    if (finished) won++;
                }
                cells.Add(string.Create(CultureInfo.InvariantCulture, $"{share / Seeds:P0}, {won}/{Seeds}"));
            }
            table.AppendLine($"| {level} | " + string.Join(" | ", cells) + " |");
        }
        table.AppendLine();
        table.AppendLine("What the hero ran into, by bot: " + string.Join("; ", Stoppers.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
        var path = Environment.GetEnvironmentVariable("BALANCE_OUT") ?? Path.Combine(Path.GetTempPath(), "balance-table.md");
        File.WriteAllText(path, table.ToString());
    }

    static (double Swallowed, bool Won) PlayOnce(int level, BotSkill skill, int seed)
    {
        Environment.SetEnvironmentVariable("E2E_SEED", seed.ToString(CultureInfo.InvariantCulture));
        using var game = new GameHarness();
        KivoConfig.Gameplay.gemRushInterval = 3;
        game.BootReturning(level);
        game.StartRun();
        var player = PlayGround.player!;
        var total = SceneObjectCount();
        var bot = new SteeringBot(game.Host, skill, seed);
        var frames = (int)(240f / game.Host.FrameTime);
        for (var i = 0; i < frames && player.IsAlive && player.State == Player.StateMode.Moving; i++) bot.Frame();
        if (player.State == Player.StateMode.Losing) NoteStopper(player, skill);
        return (total == 0 ? 0 : bot.Swallowed.Count / (double)total, player.State == Player.StateMode.Finished);
    }

    static readonly Dictionary<string, int> Stoppers = new();

    /// <summary>The nearest obstacle or hazard to the hero when a run is lost, by name, counted per bot.</summary>
    static void NoteStopper(Player player, BotSkill skill)
    {
        var hero = player.hero!.Transform.Position;
        var nearest = Engine.SceneObject.FindObjectsByType<Obstacle>().Where(o => o.Layer == PhysicsLayer.Obstacle).Select(o => (Name: o.Name, D: System.Numerics.Vector3.Distance(o.Transform.Position, hero)))
            .Concat(Engine.SceneObject.FindObjectsByType<Engine.Transform>().Where(t => t.SceneObject.Name == "DeadZone").Select(t => (Name: "DeadZone", D: System.Numerics.Vector3.Distance(t.Position, hero) - 2f)))
            .OrderBy(o => o.D).FirstOrDefault();
        var key = $"{Players.First(p => p.Skill == skill).Name}: {nearest.Name ?? "?"}";
        Stoppers[key] = Stoppers.GetValueOrDefault(key) + 1;
    }

    /// <summary>Obstacles and gems on the road when the run starts.</summary>
    static int SceneObjectCount() => Engine.SceneObject.FindObjectsByType<Obstacle>().Count(o => o.Layer == PhysicsLayer.Obstacle);
}
