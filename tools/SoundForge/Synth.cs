namespace SoundForge;

internal enum Wave { Sine, Triangle, Saw, Square, Noise }

/// <summary>Small additive/subtractive synthesis kit. Times in seconds, amplitudes linear.</summary>
internal static class Synth
{
    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>Linear attack, exponential decay: the shape of most plucked and struck sounds.</summary>
    public static double Strike(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, decay to sustain, hold while the note is down, then a release to silence.</summary>
    public static double Adsr(double t, double held, double a, double d, double s, double r)
    {
        if (t < 0) return 0;
        double level = t < a ? t / a : s + (1 - s) * Math.Exp(-(t - a) / d);
        if (t <= held) return level;
        var atRelease = held < a ? held / a : s + (1 - s) * Math.Exp(-(held - a) / d);
        var x = (t - held) / r;
        return x >= 1 ? 0 : atRelease * (1 - x) * (1 - x);
    }

    /// <summary>Band-limited oscillator driven by a frequency curve; returns raw samples.</summary>
    public static double[] Osc(int rate, double length, Func<double, double> hz, Wave wave, uint seed = 1, double phase = 0)
    {
        var n = (int)(length * rate);
        var o = new double[n];
        var noise = new Noise(seed);
        for (var i = 0; i < n; i++)
        {
            var dt = hz(i / (double)rate) / rate;
            o[i] = wave switch
            {
                Wave.Sine => Math.Sin(2 * Math.PI * phase),
                Wave.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
                Wave.Saw => 2 * phase - 1 - PolyBlep(phase, dt),
                Wave.Square => (phase < 0.5 ? 1 : -1) + PolyBlep(phase, dt) - PolyBlep((phase + 0.5) % 1, dt),
                _ => noise.Next(),
            };
            phase += dt;
            phase -= Math.Floor(phase);
        }
        return o;
    }

    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Chamberlin state-variable filter with a moving cutoff (lowpass, bandpass or highpass).</summary>
    public static double[] Filter(double[] x, int rate, Func<double, double> cutoff, double q = 0.7, int mode = 0)
    {
        var y = new double[x.Length];
        double low = 0, band = 0;
        var damp = 1 / q;
        for (var i = 0; i < x.Length; i++)
        {
            var f = 2 * Math.Sin(Math.PI * Math.Min(cutoff(i / (double)rate), rate * 0.16) / rate);
            // two passes per sample keep the filter stable at higher cutoffs
            for (var k = 0; k < 2; k++)
            {
                low += f * band;
                var high = x[i] - low - damp * band;
                band += f * high;
                if (k == 1) y[i] = mode switch { 0 => low, 1 => band, _ => high };
            }
        }
        return y;
    }

    public static double[] Shape(double[] x, int rate, Func<double, double> envelope, double amp = 1)
    {
        for (var i = 0; i < x.Length; i++) x[i] *= amp * envelope(i / (double)rate);
        return x;
    }

    /// <summary>Struck-bell partials (slightly inharmonic), each dying faster the higher it is.</summary>
    public static double[] Bell(int rate, double freq, double length, double decay, double brightness = 1)
    {
        double[] ratios = [1.0, 2.0, 3.01, 4.16, 5.43];
        double[] levels = [1.0, 0.5, 0.28, 0.16, 0.08];
        var n = (int)(length * rate);
        var o = new double[n];
        for (var p = 0; p < ratios.Length; p++)
        {
            var f = freq * ratios[p];
            if (f > rate * 0.45) continue;
            var lv = levels[p] * Math.Pow(brightness, p);
            var d = decay / (1 + p * 0.9);
            for (var i = 0; i < n; i++)
            {
                var t = i / (double)rate;
                o[i] += lv * Math.Sin(2 * Math.PI * f * t) * Strike(t, 0.002, d);
            }
        }
        return o;
    }

    /// <summary>Two-operator FM: an electric-piano / mallet tone whose brightness fades with the note.</summary>
    public static double[] Fm(int rate, double freq, double length, double ratio, double index, double indexDecay)
    {
        var n = (int)(length * rate);
        var o = new double[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)rate;
            var mod = index * Math.Exp(-t / indexDecay) * Math.Sin(2 * Math.PI * freq * ratio * t);
            o[i] = Math.Sin(2 * Math.PI * freq * t + mod);
        }
        return o;
    }

    public static void Add(double[] into, double[] x, double start, int rate, double gain = 1)
    {
        var s = (int)Math.Round(start * rate);
        for (var i = 0; i < x.Length; i++)
        {
            var j = s + i;
            if (j >= 0 && j < into.Length) into[j] += x[i] * gain;
        }
    }

    /// <summary>Feedback echo, for sparkle and space on short effects.</summary>
    public static double[] Echo(double[] x, int rate, double delay, double feedback, double wet)
    {
        var d = (int)(delay * rate);
        var y = (double[])x.Clone();
        for (var i = d; i < y.Length; i++) y[i] += y[i - d] * feedback;
        for (var i = 0; i < y.Length; i++) y[i] = x[i] * (1 - wet) + y[i] * wet;
        return y;
    }

    /// <summary>Scales to a peak level and fades the last milliseconds so nothing ends in a click.</summary>
    public static float[] Finish(double[] x, int rate, double peak)
    {
        var max = 1e-9;
        foreach (var v in x) max = Math.Max(max, Math.Abs(v));
        var fade = Math.Min(x.Length, (int)(0.01 * rate));
        var o = new float[x.Length];
        for (var i = 0; i < x.Length; i++)
        {
            var g = peak / max;
            var fromEnd = x.Length - 1 - i;
            if (fromEnd < fade) g *= fromEnd / (double)fade;
            o[i] = (float)(x[i] * g);
        }
        return o;
    }
}
