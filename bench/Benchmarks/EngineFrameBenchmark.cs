using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>One headless frame of 1,000 scene objects, each with a per-frame component running a timed routine.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    sealed class Spinner : Behaviour
    {
        static readonly WaitForSeconds Wait = new(0.25f);
        public float angle;
        public int ticks;

        protected override void Start() => StartRoutine(Tick());

        protected override void Update() => angle += Time.DeltaTime;

        IEnumerator Tick()
        {
            while (true)
            {
                yield return Wait;
                ticks++;
            }
        }
    }

    HeadlessHost _host = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Objects; i++) new SceneObject("spinner " + i).AddComponent<Spinner>();
        _host.Step(120); // settle: starts done, lists and routine runner at their working size
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Runtime.Frame(1f / 60f);
}
