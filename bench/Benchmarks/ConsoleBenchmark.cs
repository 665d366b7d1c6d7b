using BenchmarkDotNet.Attributes;
using Engine;
using Vardek;

namespace Benchmarks;

using Console = Vardek.Console;

/// <summary>
/// The debug console taking 10,000 log lines from four threads while the main thread runs frames; the queue
/// is drained as fast as the frames allow and labels are drawn only for the lines in view.
/// </summary>
[MemoryDiagnoser]
public class ConsoleBenchmark
{
    const int Threads = 4;
    const int LinesPerThread = 2500;

    HeadlessHost _host = null!;
    string _dataDir = null!;
    string[][] _messages = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "pothole-bench-console-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        Log.Output = null;
        _host = new HeadlessHost(new HeadlessHostOptions { DataFolder = _dataDir });
        Console.Enabled = true;
        _host.Step(3);
        // Texts made up front, so the measurement is the console's work, not string formatting.
        _messages = Enumerable.Range(0, Threads)
            .Select(t => Enumerable.Range(0, LinesPerThread).Select(i => $"worker {t}: road segment {i} spawned with {i % 17} obstacles").ToArray())
            .ToArray();
    }

    [IterationSetup]
    public void Empty() => Console.Clear();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.ResetForTests();
        _host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>Four threads log while the main thread drains and lays out; returns the labels in use at the end.</summary>
    [Benchmark]
    public int TenThousandLinesFromFourThreads()
    {
        var workers = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            var mine = _messages[t];
            workers[t] = new Thread(() => { foreach (var m in mine) Log.Info(m); });
            workers[t].Start();
        }
        while (Console.Lines.Count < Threads * LinesPerThread)
        {
            if (Console.DrainOne()) continue;
            _host.Step(3); // a paced frame: layout and culling of the lines in view
        }
        foreach (var w in workers) w.Join();
        _host.Step(3);
        if (Console.LabelCount > 64) throw new InvalidOperationException("labels for lines out of view: " + Console.LabelCount);
        return Console.LabelCount;
    }
}
