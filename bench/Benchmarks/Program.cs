/*
 * Chooses one run from the first argument: a report, which prints its figures and returns, or
 * BenchmarkDotNet's switcher, which gets all the arguments when no report matches.
 */
using System.Globalization;
using Benchmarks.Game;
using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == GameLoopReport.Option)
        {
            // With the option alone the report gets 600.
            GameLoopReport.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600);
            return;
        }
        if (args.Length > 0 && args[0] == LevelLoadReport.Option)
        {
            if (args.Length > 1) LevelLoadReport.Run(int.Parse(args[1], CultureInfo.InvariantCulture));
            else LevelLoadReport.Run();
            return;
        }
        if (args.Length > 0 && args[0] == LevelLoadReport.ProcessOption)
        {
            LevelLoadReport.RunInProcess();
            return;
        }
        // This report has no default level: the option without a second argument does not match
        // here and falls through to the switcher.
        if (args.Length > 1 && args[0] == PhysicsShareReport.Option)
        {
            PhysicsShareReport.Run(int.Parse(args[1], CultureInfo.InvariantCulture));
            return;
        }
        if (args.Length > 1 && args[0] == RunAllocationReport.Option)
        {
            RunAllocationReport.Run(int.Parse(args[1], CultureInfo.InvariantCulture));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
