using System.Diagnostics;
using System.Globalization;
using Engine;
using Kivo;

namespace Benchmarks.Game;

/// <summary>
/// Road building as a player meets it (<c>--level-loads</c>): the real game booted headless to the main menu, then
/// roads of 30 segments built one after another, each from segments the process has not built yet, with the unused
/// assets let go before each as every popup does; then the scaling with the road's length (1, 10, 30, 100
/// segments, median of five). Each figure is picking the segments, building the road and the player, and the frame
/// that takes the old road down.
/// </summary>
public static class LevelLoadReport
{
    public const string Option = "--level-loads";
    const int FirstLoads = 15;

    public static void Run()
    {
        using var game = GameLoopHarness.Start(1, run: false);
        System.Console.WriteLine($"templates held after the boot: {RoadTemplates.Held}");
        var first = new List<double>();
        var firstBytes = new List<long>();
        for (int load = 0; load < FirstLoads; load++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            first.Add(Load(game, 30, offset: load * 7));
            firstBytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        System.Console.WriteLine("first 30-segment loads (ms): " + string.Join(" ", first.Select(Ms)));
        // Bytes do not depend on what else the machine is doing: reading a template from disk shows as megabytes.
        System.Console.WriteLine("first 30-segment loads (KB allocated): " + string.Join(" ", firstBytes.Select(b => (b / 1024).ToString(CultureInfo.InvariantCulture))));
        foreach (int segments in new[] { 1, 10, 30, 100 })
        {
            var times = Enumerable.Range(0, 5).Select(i => Load(game, segments, offset: i)).Order().ToList();
            System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{segments,3} segments: median {times[2]:F1} ms (of {string.Join(" ", times.Select(Ms))})"));
        }
    }

    static string Ms(double ms) => ms.ToString("F1", CultureInfo.InvariantCulture);

    static double Load(GameLoopHarness game, int segments, int offset)
    {
        Resources.UnloadUnusedAssets();
        var watch = Stopwatch.StartNew();
        var level = PlayModel.level;
        level.theme = LevelModel.OrdinaryTheme;
        level.segments.Clear();
        for (var i = 0; i < segments; i++)
            level.segments.Add(KivoFactory.Roads.GetByDifficulty(offset + i, LevelModel.OrdinaryTheme, 1 + (offset + i) % 5)!);
        PlayGround.Instance.Load();
        game.Host.Step();
        return watch.Elapsed.TotalMilliseconds;
    }
}
