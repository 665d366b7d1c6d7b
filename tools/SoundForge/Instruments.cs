/*
 * Renders single notes and drum hits as mono sample arrays for Music, which places them in a Mix.
 * Each voice starts from oscillators or FM, may blend and filter them, and applies its envelope.
 * Voices that take a held time return a longer array, because the release or ring follows the held
 * part. Nothing is levelled here: loudness is set by the gain given to Mix.Add and by the final
 * render.
 */
using static SoundForge.Synth;

namespace SoundForge;

/// <summary>The voices the music loops are played on.</summary>
internal static class Instruments
{
    /// <summary>
    /// The pitch drops from 158 towards 48, which gives the click and then the boom. It takes no
    /// seed, so one rendered kick can serve a whole loop.
    /// </summary>
    public static double[] Kick(int rate) =>
        Shape(Osc(rate, 0.4, t => 48 + 110 * Math.Exp(-t * 32), Wave.Sine), rate, t => Strike(t, 0.001, 0.13));

    /// <summary>
    /// The seed picks the noise, so callers vary it from hit to hit.
    /// </summary>
    public static double[] Clap(int rate, uint seed)
    {
        var noise = Filter(Osc(rate, 0.3, _ => 0, Wave.Noise, seed), rate, _ => 1500, 1.1, 1);
        // three quick bursts then a tail, like hands
        return Shape(noise, rate, t => 0.6 * (Strike(t, 0.0005, 0.006) + Strike(t - 0.011, 0.0005, 0.006) + Strike(t - 0.022, 0.0005, 0.06)));
    }

    public static double[] Snare(int rate, uint seed)
    {
        // Rattle and body must have the same length, since the loop below indexes both by the
        // rattle's.
        var rattle = Filter(Osc(rate, 0.25, _ => 0, Wave.Noise, seed), rate, _ => 4000, 0.8, 2);
        var body = Osc(rate, 0.25, t => 200 - 40 * t, Wave.Triangle);
        var o = new double[rattle.Length];
        for (var i = 0; i < o.Length; i++)
        {
            var t = i / (double)rate;
            o[i] = rattle[i] * Strike(t, 0.001, 0.06) * 0.7 + body[i] * Strike(t, 0.001, 0.04) * 0.6;
        }
        return o;
    }

    /// <summary>
    /// A short decay sounds closed and a longer one more open; the array stays 0.15 s either way.
    /// </summary>
    public static double[] Hat(int rate, uint seed, double decay) =>
        Shape(Filter(Osc(rate, 0.15, _ => 0, Wave.Noise, seed), rate, _ => 7500, 0.9, 2), rate, t => Strike(t, 0.0005, decay));

    public static double[] Bass(int rate, double note, double held)
    {
        var f = Midi(note);
        var saw = Osc(rate, held + 0.1, _ => f, Wave.Saw);
        var sub = Osc(rate, held + 0.1, _ => f, Wave.Sine);
        for (var i = 0; i < saw.Length; i++) saw[i] = saw[i] * 0.6 + sub[i] * 0.7;
        // The cutoff closes from 1080 towards 180, so the saw gives a bright pluck and the sine
        // carries the rest of the note.
        saw = Filter(saw, rate, t => 180 + 900 * Math.Exp(-t * 14), 0.9);
        return Shape(saw, rate, t => Adsr(t, held, 0.004, 0.12, 0.75, 0.05));
    }

    /// <summary>Soft electric piano for chord stabs.</summary>
    public static double[] Keys(int rate, double note, double held) =>
        Shape(Fm(rate, Midi(note), held + 0.3, 1, 1.4, 0.12), rate, t => Adsr(t, held, 0.004, 0.2, 0.4, 0.25));

    public static double[] Pad(int rate, double note, double held, uint seed)
    {
        var f = Midi(note);
        // Two saws 0.4% sharp and flat beat slowly against each other: at 220 Hz they run at
        // 220.88 and 219.12, about 1.8 beats a second. Halving their sum keeps the level of one.
        var a = Osc(rate, held + 0.6, t => f * 1.004, Wave.Saw, seed, 0.1);
        var b = Osc(rate, held + 0.6, t => f * 0.996, Wave.Saw, seed + 1, 0.6);
        for (var i = 0; i < a.Length; i++) a[i] = (a[i] + b[i]) * 0.5;
        a = Filter(a, rate, _ => f * 2.5 + 300, 0.7);
        return Shape(a, rate, t => Adsr(t, held, 0.25, 0.5, 0.8, 0.5));
    }

    /// <summary>Wooden mallet for the melody.</summary>
    public static double[] Marimba(int rate, double note, double held)
    {
        var f = Midi(note);
        var o = Fm(rate, f, held + 0.5, 4, 1.6, 0.03);
        var body = Osc(rate, held + 0.5, _ => f, Wave.Sine);
        for (var i = 0; i < o.Length; i++) o[i] = o[i] * 0.5 + body[i] * 0.6;
        // Longer notes ring longer, though it is still a struck decay and not a sustain: held 0.4
        // gives 0.32 where held 0 gives 0.22.
        return Shape(o, rate, t => Strike(t, 0.002, 0.22 + held * 0.25));
    }

    /// <summary>Bright plucked saw for arpeggios.</summary>
    public static double[] Pluck(int rate, double note)
    {
        var f = Midi(note);
        var saw = Osc(rate, 0.35, _ => f, Wave.Saw);
        // Opens 3500 above the note and closes down to the note itself, leaving little but the
        // fundamental.
        saw = Filter(saw, rate, t => f + 3500 * Math.Exp(-t * 22), 0.9);
        return Shape(saw, rate, t => Strike(t, 0.002, 0.09));
    }

    /// <summary>Rounded square lead with a late vibrato.</summary>
    public static double[] Lead(int rate, double note, double held)
    {
        var f = Midi(note);
        // Vibrato waits 0.15 s, then grows to its full 0.6% by 0.4 s, so short notes stay plain.
        // Max keeps the depth at zero, not negative, before it starts.
        var sq = Osc(rate, held + 0.2, t => f * (1 + 0.006 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Min(1, Math.Max(0, t - 0.15) * 4)), Wave.Square);
        sq = Filter(sq, rate, t => f * 3 + 1200 * Math.Exp(-t * 8), 0.8);
        return Shape(sq, rate, t => Adsr(t, held, 0.008, 0.15, 0.65, 0.12));
    }
}
