/*
 * Times curve evaluation, gradient evaluation and reading a curve from JSON, with the gradient
 * keys and JSON text prepared once in setup so that only the reads are measured.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Engine;

/// <summary>Curve and gradient evaluation run every frame in transitions: they must not allocate.</summary>
[MemoryDiagnoser]
public class CurveAndJsonBenchmarks
{
    readonly AnimationCurve _curve = new(new Keyframe(0, 0), new Keyframe(0.3f, 1, 2, 2), new Keyframe(0.7f, 0.5f), new Keyframe(1, 1)) { PostWrapMode = WrapMode.PingPong };
    readonly Gradient _gradient = new();
    string _json = "";

    [GlobalSetup]
    public void Setup()
    {
        _gradient.SetKeys(new[] { new GradientColorKey(Color.Red, 0), new GradientColorKey(Color.Blue, 1) }, new[] { new GradientAlphaKey(1, 0) });
        _json = JsonData.ToJson(_curve);
    }

    [Benchmark]
    public float EvaluateCurve()
    {
        float sum = 0;
        // Times run from 0 to 2.475, past the last key at 1, so the ping-pong wrap is exercised
        // too.
        for (int i = 0; i < 100; i++) sum += _curve.Evaluate(i * 0.025f);
        // Returning the sum keeps the evaluations from being optimised away.
        return sum;
    }

    [Benchmark]
    public Color EvaluateGradient() => _gradient.Evaluate(0.4f);

    [Benchmark]
    public AnimationCurve? ReadCurveJson() => JsonData.FromJson<AnimationCurve>(_json);
}
