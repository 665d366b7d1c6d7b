namespace SoundForge;

/// <summary>
/// A stereo loop under construction: notes may ring past the loop's end, and those tails are folded
/// back onto its start so the loop plays on without a seam.
/// </summary>
internal sealed class Mix(int rate, double loopSeconds)
{
    const double TailSeconds = 3;
    public readonly int Rate = rate;
    public readonly int Length = (int)Math.Round(loopSeconds * rate);
    readonly double[] _left = new double[(int)Math.Round((loopSeconds + TailSeconds) * rate)];
    readonly double[] _right = new double[(int)Math.Round((loopSeconds + TailSeconds) * rate)];
    readonly double[] _sendLeft = new double[(int)Math.Round((loopSeconds + TailSeconds) * rate)];
    readonly double[] _sendRight = new double[(int)Math.Round((loopSeconds + TailSeconds) * rate)];

    /// <summary>Adds a mono sound at a pan of -1 (left) to 1 (right), with part of it sent to the reverb.</summary>
    public void Add(double[] x, double start, double gain, double pan = 0, double reverb = 0)
    {
        var angle = (pan + 1) * Math.PI / 4;
        var gl = Math.Cos(angle) * gain * Math.Sqrt(2);
        var gr = Math.Sin(angle) * gain * Math.Sqrt(2);
        var s = (int)Math.Round(start * Rate);
        for (var i = 0; i < x.Length; i++)
        {
            var j = s + i;
            if (j < 0 || j >= _left.Length) continue;
            _left[j] += x[i] * gl;
            _right[j] += x[i] * gr;
            _sendLeft[j] += x[i] * gl * reverb;
            _sendRight[j] += x[i] * gr * reverb;
        }
    }

    /// <summary>Folds the tails, adds the reverb (run round the loop twice so it is seamless too), interleaves.</summary>
    public float[] Render(double peak)
    {
        Fold(_left); Fold(_right); Fold(_sendLeft); Fold(_sendRight);
        var wetLeft = Reverb.Loop(_sendLeft, Length, Rate, 0);
        var wetRight = Reverb.Loop(_sendRight, Length, Rate, 23);
        var o = new double[Length * 2];
        for (var i = 0; i < Length; i++)
        {
            o[2 * i] = Math.Tanh((_left[i] + wetLeft[i]) * 0.9);
            o[2 * i + 1] = Math.Tanh((_right[i] + wetRight[i]) * 0.9);
        }
        var max = 1e-9;
        foreach (var v in o) max = Math.Max(max, Math.Abs(v));
        var result = new float[o.Length];
        for (var i = 0; i < o.Length; i++) result[i] = (float)(o[i] * peak / max);
        return result;
    }

    void Fold(double[] x)
    {
        for (var i = Length; i < x.Length; i++) x[i % Length] += x[i];
    }
}
