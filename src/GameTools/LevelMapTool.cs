using System.Globalization;
using Bots;

namespace PotholeRush.Tools;

/// <summary>
/// <c>--level-map N [--to M] [--out DIR]</c>: builds each level as the main menu does (headless, shipped content,
/// <c>--config FILE</c> and <c>--ab key=value</c> as for balance runs) and draws its whole road from above to
/// "level-NNN.png" in DIR.
/// </summary>
public static class LevelMapTool
{
    /// <summary>Maps one call draws at most: a range past it is a typing error, not a wish for days of drawing.</summary>
    public const int MaxMaps = 1000;

    public static int Run(ToolArgs args)
    {
        var from = args.Int("--level-map", 1, 1);
        var to = args.Int("--to", from, from);
        var outDir = args.Text("--out") ?? "level-maps";
        var config = args.ConfigJson();
        var ab = args.AbValues();
        if (from > Kivo.Config.DynamicDataCheck.MaxLevelNumber || to > Kivo.Config.DynamicDataCheck.MaxLevelNumber)
            args.Problems.Add($"--level-map and --to name levels from 1 to {Kivo.Config.DynamicDataCheck.MaxLevelNumber}");
        else if ((long)to - from + 1 > MaxMaps)
            args.Problems.Add($"--level-map {from} --to {to} is {(long)to - from + 1} maps; at most {MaxMaps} at a time");
        if (File.Exists(outDir))
            args.Problems.Add($"--out {outDir} is a file; it needs a folder");
        if (ToolCommand.Report(args.Problems)) return 2;
        try { Directory.CreateDirectory(outDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--out {outDir}: {e.Message}");
            return 2;
        }
        var failed = 0;
        for (var level = from; level <= to; level++)
        {
            using var game = new HeadlessGame(seed: level, config, ab);
            Engine.Log.Output = null;
            if (!game.BootReturning(level))
            {
                Console.Error.WriteLine($"level {level}: the main menu did not open");
                failed++;
                continue;
            }
            var path = Path.Combine(outDir, "level-" + level.ToString("000", CultureInfo.InvariantCulture) + ".png");
            var map = LevelMap.Read();
            LevelMapPainter.Save(map, path);
            Console.WriteLine($"{path}: {map.Title}");
        }
        return failed == 0 ? 0 : 1;
    }
}
