/*
 * Builds each sound effect from scratch as mono samples. A recipe allocates a silent buffer, adds
 * layers into it at a start time and gain, and passes the result to Finish, some through Echo
 * first. A layer is usually an oscillator or noise source, perhaps filtered, then shaped by an
 * envelope over time in seconds. Program walks the All table, calls each maker and writes one WAV
 * per entry. Recipes share no mutable state, and their noise layers use fixed seeds, so a changed
 * seed or constant shows up as a changed file under --check.
 */
using static SoundForge.Synth;

namespace SoundForge;

/// <summary>The game's short sound effects, mono.</summary>
internal static class Effects
{
    /// <summary>
    /// Samples per second for every effect. Program passes the same constant to the WAV writer, so
    /// rendering at another rate would shift pitch and length on playback.
    /// </summary>
    public const int Rate = 44100;

    /// <summary>
    /// Name becomes the file name under Resources/Sounds, with .wav added. The makers are
    /// delegates, so nothing is rendered until Program calls them. The three Contact entries share
    /// one recipe; the first argument changes its noise seed, the second its pitch.
    /// </summary>
    public static readonly (string Name, Func<float[]> Make)[] All =
    [
        ("Click", Click),
        ("Contact", () => Contact(0, 1.0)),
        ("Contact_1", () => Contact(1, 0.85)),
        ("Contact_2", () => Contact(2, 1.2)),
        ("Gem", Gem),
        ("Combo", Combo),
        ("Start", Start),
        ("Win", Win),
        ("Lose", Lose),
        ("Unlock", Unlock),
        ("Chest", Chest),
        ("Coin", Coin),
        ("Reward", Reward),
        ("Pop", Pop),
    ];

    /// <summary>
    /// The cast drops any fraction of a sample; 0.08 s gives 3528 zeros. Size it for the latest
    /// layer's start plus its length, not only the longest layer.
    /// </summary>
    static double[] Buffer(double seconds) => new double[(int)(seconds * Rate)];

    /// <summary>A soft, woody UI tick.</summary>
    static float[] Click()
    {
        var o = Buffer(0.08);
        // The pitch falls in a straight line from 1900 to 1000 over the layer's 0.06 s, so the
        // 0.06 in the formula must follow the length.
        Add(o, Shape(Osc(Rate, 0.06, t => 1900 - 900 * t / 0.06, Wave.Sine), Rate, t => Strike(t, 0.0008, 0.012)), 0, Rate);
        Add(o, Shape(Filter(Osc(Rate, 0.02, _ => 0, Wave.Noise, 7), Rate, _ => 5000, 1.2, 1), Rate, t => Strike(t, 0.0003, 0.003)), 0, Rate, 0.5);
        return Finish(o, Rate, 0.7);
    }

    /// <summary>A rubbery thud of an obstacle knocking into something; variants differ in pitch and grit.</summary>
    static float[] Contact(uint variant, double pitch)
    {
        var o = Buffer(0.3);
        // The exponential drop gives the thud its punch: at pitch 1.0 it starts at 165 and settles
        // towards 55, at 1.2 it goes from 198 towards 66.
        var body = Osc(Rate, 0.28, t => pitch * (55 + 110 * Math.Exp(-t * 28)), Wave.Sine);
        Add(o, Shape(body, Rate, t => Strike(t, 0.002, 0.07)), 0, Rate);
        // The cutoff falls from 1800 to 600 times pitch in 0.1 s. The line would reach zero at
        // 0.15 s, so a longer knock needs a gentler slope. Adding the variant to the seed gives
        // each variant its own noise.
        var knock = Filter(Osc(Rate, 0.1, _ => 0, Wave.Noise, 11 + variant), Rate, t => pitch * (1800 - 12000 * t), 0.9);
        Add(o, Shape(knock, Rate, t => Strike(t, 0.001, 0.018)), 0, Rate, 0.55);
        var wood = Shape(Osc(Rate, 0.08, _ => pitch * 320, Wave.Triangle), Rate, t => Strike(t, 0.001, 0.02));
        Add(o, wood, 0.002, Rate, 0.25);
        return Finish(o, Rate, 0.85);
    }

    /// <summary>A glassy three-note sparkle with a short shimmer.</summary>
    static float[] Gem()
    {
        var o = Buffer(0.7);
        double[] notes = [88, 95, 100];
        // Notes enter 45 ms apart and get quieter, with gains 0.6, 0.5 and 0.4. The gain formula
        // reaches zero at a seventh note.
        for (var i = 0; i < notes.Length; i++)
            Add(o, Bell(Rate, Midi(notes[i]), 0.45, 0.14, 0.7), i * 0.045, Rate, 0.6 - i * 0.1);
        var glitter = Filter(Osc(Rate, 0.25, _ => 0, Wave.Noise, 21), Rate, _ => 9000, 2, 1);
        Add(o, Shape(glitter, Rate, t => Strike(t, 0.01, 0.05)), 0.02, Rate, 0.12);
        return Finish(Echo(o, Rate, 0.09, 0.35, 0.4), Rate, 0.75);
    }

    /// <summary>Rising major arpeggio of chimes: the combo is full.</summary>
    static float[] Combo()
    {
        var o = Buffer(1.3);
        double[] notes = [72, 76, 79, 84, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.07;
            Add(o, Bell(Rate, Midi(notes[i]), 0.9, 0.35, 0.6), start, Rate, 0.5);
            // Doubles each chime an octave (12 semitones) lower with a short, quieter tone for
            // body.
            Add(o, Shape(Fm(Rate, Midi(notes[i] - 12), 0.4, 2, 1.2, 0.08), Rate, t => Strike(t, 0.003, 0.12)), start, Rate, 0.25);
        }
        // The pitch rises to 1.5 times its start by 0.5 s. The half sine is zero at both ends, so
        // the layer enters and leaves without a click; its 0.5 divisor must match the layer's
        // length.
        var swell = Shape(Osc(Rate, 0.5, t => Midi(72) * (1 + t), Wave.Triangle), Rate, t => Math.Sin(Math.PI * t / 0.5) * 0.5);
        Add(o, Filter(swell, Rate, _ => 3000), 0, Rate, 0.15);
        return Finish(Echo(o, Rate, 0.12, 0.3, 0.35), Rate, 0.85);
    }

    /// <summary>An airy whoosh rising into the run.</summary>
    static float[] Start()
    {
        // Shared by the oscillators, sweeps and envelopes below, so the whole whoosh stretches
        // together when it changes.
        const double len = 0.85;
        var o = Buffer(len + 0.1);
        var air = Filter(Osc(Rate, len, _ => 0, Wave.Noise, 31), Rate, t => 300 + 5200 * Math.Pow(t / len, 1.6), 2.2, 1);
        // Min holds the sine's argument at pi or below. Past that the sine turns negative, and
        // raising a negative number to 1.5 gives NaN, which would spread into the mix.
        Add(o, Shape(air, Rate, t => Math.Pow(Math.Sin(Math.PI * Math.Min(1, t / len)), 1.5)), 0, Rate, 1.2);
        var rise = Osc(Rate, len, t => 180 + 700 * Math.Pow(t / len, 2), Wave.Saw);
        // The 0.75 and 0.25 shares of len add up to the whole layer, so the tone fades out as the
        // air does.
        Add(o, Shape(Filter(rise, Rate, t => 600 + 2500 * t / len), Rate, t => Adsr(t, len * 0.75, 0.3, 0.3, 0.8, len * 0.25)), 0, Rate, 0.25);
        return Finish(o, Rate, 0.8);
    }

    /// <summary>A short brassy fanfare: two pickups and a held major chord.</summary>
    static float[] Win()
    {
        var o = Buffer(2.2);
        (double at, double held, double[] chord)[] hits =
        [
            (0.00, 0.12, [67, 72, 76]),
            (0.16, 0.12, [67, 72, 76]),
            (0.32, 0.10, [69, 74, 77]),
            (0.46, 1.10, [72, 76, 79, 84]),
        ];
        foreach (var (at, held, chord) in hits)
        {
            foreach (var note in chord)
            {
                var f = Midi(note);
                // The extra 0.4 s leaves room for the 0.3 s release after the held part. The last
                // chord ends at 0.46 + 1.10 + 0.4 = 1.96 s, inside the 2.2 s buffer.
                var len = held + 0.4;
                // Vibrato of 0.4% at 5.5 Hz, faded in over the first third of a second so that the
                // attack stays in tune.
                var brass = Osc(Rate, len, t => f * (1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t * 3)), Wave.Saw, 1, note * 0.013);
                // The cutoff follows the note, from 6.5 f + 400 down towards 1.5 f + 400, so high
                // and low chord notes get the same bright, brassy onset.
                brass = Filter(brass, Rate, t => f * (1.5 + 5 * Math.Exp(-t * 6)) + 400, 0.8);
                Add(o, Shape(brass, Rate, t => Adsr(t, held, 0.015, 0.15, 0.7, 0.3)), at, Rate, 0.22);
            }
        }
        // Shimmer and thump both start at 0.46 s to land with the held chord; move them if that
        // hit's time changes.
        var shimmer = Bell(Rate, Midi(96), 1.2, 0.5, 0.5);
        Add(o, shimmer, 0.46, Rate, 0.12);
        var thump = Shape(Osc(Rate, 0.3, t => 50 + 90 * Math.Exp(-t * 25), Wave.Sine), Rate, t => Strike(t, 0.002, 0.12));
        Add(o, thump, 0.46, Rate, 0.5);
        return Finish(Echo(o, Rate, 0.15, 0.25, 0.3), Rate, 0.85);
    }

    /// <summary>A sad descending phrase with a wobble at the end.</summary>
    static float[] Lose()
    {
        var o = Buffer(1.8);
        double[] notes = [67, 66, 65];
        // Steps start 0.28 s apart but last 0.35 s, so each overlaps the next slightly. A quieter
        // sine an octave up adds an edge to each.
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Midi(notes[i]);
            Add(o, Shape(Osc(Rate, 0.35, _ => f, Wave.Triangle), Rate, t => Adsr(t, 0.2, 0.01, 0.1, 0.7, 0.12)), i * 0.28, Rate, 0.45);
            Add(o, Shape(Osc(Rate, 0.35, _ => f * 2, Wave.Sine), Rate, t => Adsr(t, 0.2, 0.01, 0.1, 0.5, 0.12)), i * 0.28, Rate, 0.12);
        }
        var last = Midi(64);
        // Sags by 6% over its one second while wavering 1.8% either way, six times a second. It
        // starts at 0.84 s, which is 3 * 0.28, the next slot after the three steps.
        var wobble = Osc(Rate, 1.0, t => last * (1 - 0.06 * t) * (1 + 0.018 * Math.Sin(2 * Math.PI * 6 * t)), Wave.Triangle);
        Add(o, Shape(wobble, Rate, t => Adsr(t, 0.6, 0.01, 0.3, 0.7, 0.35)), 0.84, Rate, 0.5);
        return Finish(o, Rate, 0.8);
    }

    /// <summary>Two bright dings going up, a new skin is yours.</summary>
    static float[] Unlock()
    {
        var o = Buffer(1.1);
        Add(o, Bell(Rate, Midi(79), 0.9, 0.3, 0.7), 0, Rate, 0.5);
        // Seven semitones above the first ding; the sparkle below shares its 0.11 s start.
        Add(o, Bell(Rate, Midi(86), 0.9, 0.4, 0.7), 0.11, Rate, 0.6);
        Add(o, Shape(Fm(Rate, Midi(74), 0.5, 1, 2, 0.05), Rate, t => Strike(t, 0.002, 0.15)), 0, Rate, 0.3);
        var sparkle = Filter(Osc(Rate, 0.4, _ => 0, Wave.Noise, 41), Rate, _ => 10000, 2, 1);
        Add(o, Shape(sparkle, Rate, t => Strike(t, 0.02, 0.08)), 0.11, Rate, 0.1);
        return Finish(Echo(o, Rate, 0.1, 0.3, 0.3), Rate, 0.8);
    }

    /// <summary>A lid thump, then treasure shimmer swelling upwards.</summary>
    static float[] Chest()
    {
        var o = Buffer(1.6);
        Add(o, Shape(Osc(Rate, 0.3, t => 70 + 120 * Math.Exp(-t * 30), Wave.Sine), Rate, t => Strike(t, 0.002, 0.08)), 0, Rate, 0.8);
        Add(o, Shape(Filter(Osc(Rate, 0.15, _ => 0, Wave.Noise, 51), Rate, _ => 900, 1.5, 1), Rate, t => Strike(t, 0.001, 0.03)), 0, Rate, 0.5);
        double[] notes = [72, 76, 79, 83, 84, 88, 91, 95];
        // Bells start at 0.12 s, just after the thump, and grow louder as they climb: the eighth
        // starts at 0.505 s with gain 0.32, against 0.18 for the first.
        for (var i = 0; i < notes.Length; i++)
            Add(o, Bell(Rate, Midi(notes[i]), 0.7, 0.25, 0.6), 0.12 + i * 0.055, Rate, 0.18 + i * 0.02);
        var swell = Filter(Osc(Rate, 0.9, _ => 0, Wave.Noise, 52), Rate, t => 2000 + 8000 * t, 3, 1);
        // The half sine spans exactly the noise's 0.9 s, so it swells and fades to silence without
        // a cut edge.
        Add(o, Shape(swell, Rate, t => Math.Sin(Math.PI * t / 0.9)), 0.1, Rate, 0.08);
        return Finish(Echo(o, Rate, 0.13, 0.3, 0.35), Rate, 0.85);
    }

    /// <summary>The classic two-step coin blip.</summary>
    static float[] Coin()
    {
        var o = Buffer(0.45);
        var f1 = Midi(83);
        var f2 = Midi(88);
        var tone = Osc(Rate, 0.42, t => t < 0.07 ? f1 : f2, Wave.Square);
        // The envelope restarts at 0.07 s, where the pitch jumps, so the second step gets its own
        // attack; t - 0.07 makes its time begin at zero. Change both switch points and the bell's
        // start together.
        Add(o, Shape(Filter(tone, Rate, _ => 6000), Rate, t => t < 0.07 ? Strike(t, 0.002, 0.5) : Strike(t - 0.07, 0.001, 0.12)), 0, Rate, 0.35);
        Add(o, Bell(Rate, f2 * 2, 0.35, 0.1, 0.4), 0.07, Rate, 0.15);
        return Finish(o, Rate, 0.7);
    }

    /// <summary>A cascade of coins and a warm chord: gems are counted in.</summary>
    static float[] Reward()
    {
        var o = Buffer(1.5);
        double[] notes = [84, 88, 91, 96, 91, 96, 100];
        // Seven bells 60 ms apart, the last at 0.36 s; the tune dips from 96 back to 91 before its
        // final climb.
        for (var i = 0; i < notes.Length; i++)
            Add(o, Bell(Rate, Midi(notes[i]), 0.5, 0.15, 0.5), i * 0.06, Rate, 0.3);
        // The chord starts at 0.05 s and lasts 1.2 s, so it carries on under and after the bells.
        foreach (var note in new double[] { 60, 64, 67, 72 })
            Add(o, Shape(Fm(Rate, Midi(note), 1.2, 1, 0.8, 0.3), Rate, t => Adsr(t, 0.5, 0.02, 0.3, 0.5, 0.5)), 0.05, Rate, 0.12);
        return Finish(Echo(o, Rate, 0.11, 0.3, 0.3), Rate, 0.8);
    }

    /// <summary>A round bubbly pop.</summary>
    static float[] Pop()
    {
        var o = Buffer(0.16);
        // Rises quickly from 380 and flattens just below 1280, which makes the bubble sound; most
        // of the rise is over in the first 50 ms.
        var tone = Osc(Rate, 0.14, t => 380 + 900 * (1 - Math.Exp(-t * 40)), Wave.Sine);
        Add(o, Shape(tone, Rate, t => Strike(t, 0.001, 0.035)), 0, Rate);
        Add(o, Shape(Filter(Osc(Rate, 0.01, _ => 0, Wave.Noise, 61), Rate, _ => 3000, 1, 1), Rate, t => Strike(t, 0.0002, 0.002)), 0, Rate, 0.3);
        return Finish(o, Rate, 0.75);
    }
}
