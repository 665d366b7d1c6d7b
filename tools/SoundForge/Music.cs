/*
 * Composes the two loops as tables of notes and hands them to a Mix. Each method works in beats
 * and converts to seconds with beat, since Mix and the instruments take seconds. A pass over eight
 * bars adds drums, bass and chords, a second pass adds the melody, and Render then folds the tails
 * and returns interleaved stereo. Drum noise is seeded from the bar and step, so hits differ from
 * one another yet come out the same on every run.
 */
using static SoundForge.Instruments;

namespace SoundForge;

/// <summary>The two background loops, eight bars each, stereo.</summary>
internal static class Music
{
    /// <summary>
    /// Used for the instruments, the Mix and the WAV file alike; all three must agree or pitch and
    /// tempo shift.
    /// </summary>
    public const int Rate = 32000;

    /// <summary>Bright C major, 128 bpm: four-on-the-floor, offbeat piano, a marimba tune.</summary>
    public static float[] SunnyRoad()
    {
        const double bpm = 128;
        var beat = 60 / bpm;
        // Eight bars of four beats: 32 * 0.46875 s = 15 s, or 480000 samples per channel.
        var mix = new Mix(Rate, 32 * beat);
        // Indexed by bar together with chords, so both need eight entries. The numbers are the
        // notes passed to Midi, where 12 is an octave.
        int[] roots = [48, 43, 45, 41, 48, 43, 41, 43];           // C G Am F C G F G
        int[][] chords = [[60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69], [60, 64, 67], [59, 62, 67], [60, 65, 69], [59, 62, 67]];
        // Rendered once and reused, since Mix.Add only reads the array and the kick has no seed to
        // vary.
        var kick = Kick(Rate);

        for (var bar = 0; bar < 8; bar++)
        {
            var t0 = bar * 4 * beat;
            for (var b = 0; b < 4; b++)
            {
                mix.Add(kick, t0 + b * beat, 0.9);
                if (b % 2 == 1) mix.Add(Clap(Rate, (uint)(100 + bar * 4 + b)), t0 + b * beat, 0.45, 0.05, 0.25);
                for (var s = 0; s < 4; s++)
                {
                    // The third sixteenth of each beat falls between the kicks, so it is louder
                    // and rings longer than the others.
                    var accent = s == 2 ? 0.22 : 0.08;
                    mix.Add(Hat(Rate, (uint)(500 + bar * 16 + b * 4 + s), s == 2 ? 0.05 : 0.02), t0 + (b + s * 0.25) * beat, accent, 0.35);
                }
            }

            // bass: root in eighths with an octave hop, walking to the fifth at the bar's end
            int[] steps = [0, 0, 12, 0, 0, 12, 0, 7];
            // Eight eighth notes, each held a little under half a beat. In bar 0 the root 48 gives
            // 36, 36, 48, 36, 36, 48, 36, 43.
            for (var e = 0; e < 8; e++)
                mix.Add(Bass(Rate, roots[bar] - 12 + steps[e], beat * 0.42), t0 + e * 0.5 * beat, 0.55);

            // offbeat piano stabs
            for (var b = 0; b < 4; b++)
                foreach (var n in chords[bar])
                    mix.Add(Keys(Rate, n, beat * 0.3), t0 + (b + 0.5) * beat, 0.11, (n - 64) * 0.08, 0.3);

            // Held to 0.3 s before the bar line; the pad's 0.5 s release then runs into the next
            // bar's slow attack, so the chords blend. The last bar's release passes the loop's end
            // and is folded onto the start.
            foreach (var n in chords[bar])
                mix.Add(Pad(Rate, n - 12, 4 * beat - 0.3, (uint)(900 + bar * 3 + n)), t0, 0.05, (n - 55) * 0.12, 0.5);
        }

        (double beat, double len, int note)[] tune =
        [
            (0, .5, 76), (.5, .5, 79), (1, 1, 84), (2, .5, 79), (2.5, .5, 76), (3, 1, 74),
            (4, .5, 74), (4.5, .5, 79), (5, 1, 83), (6, .5, 81), (6.5, .5, 79), (7, 1, 74),
            (8, .5, 72), (8.5, .5, 76), (9, 1.5, 81), (10.5, .5, 79), (11, 1, 76),
            (12, .5, 77), (12.5, .5, 81), (13, .5, 84), (13.5, .5, 81), (14, 2, 79),
            (16, .5, 76), (16.5, .5, 79), (17, .5, 84), (17.5, .5, 88), (18, .5, 86), (18.5, .5, 84), (19, 1, 79),
            (20, 1, 83), (21, .5, 86), (21.5, .5, 83), (22, 1, 79), (23, 1, 81),
            (24, .5, 81), (24.5, .5, 84), (25, 1, 89), (26, .5, 88), (26.5, .5, 86), (27, 1, 84),
            (28, 1.5, 86), (29.5, .5, 83), (30, 1, 79), (31, .5, 74), (31.5, .5, 79),
        ];
        // Positions count beats from the start of the loop, not of the bar. The last echo starts
        // at 31.5 + 0.75 = 32.25 beats, past the end, and Mix folds it back to beat 0.25.
        foreach (var (at, len, note) in tune)
        {
            mix.Add(Marimba(Rate, note, len * beat), at * beat, 0.3, -0.15, 0.35);
            // a quiet echo of the tune on the other side, a dotted eighth later
            mix.Add(Marimba(Rate, note, len * beat), (at + 0.75) * beat, 0.08, 0.5, 0.5);
        }
        // Call once, after every Add: Render folds the tails into the buffers in place, so a
        // second call would add them again. 0.7 is the level of the loudest sample.
        return mix.Render(0.7);
    }

    /// <summary>A minor, 140 bpm: a bouncing pluck arpeggio, syncopated bass, a square-wave hook.</summary>
    public static float[] NeonHop()
    {
        const double bpm = 140;
        var beat = 60 / bpm;
        // 32 beats at 140 bpm come to about 13.71 s, which Mix rounds to 438857 samples.
        var mix = new Mix(Rate, 32 * beat);
        int[] roots = [45, 41, 48, 43, 45, 41, 43, 40];           // Am F C G Am F G E
        int[][] chords = [[57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62], [57, 60, 64], [57, 60, 65], [55, 59, 62], [56, 59, 64]];
        var kick = Kick(Rate);

        for (var bar = 0; bar < 8; bar++)
        {
            var t0 = bar * 4 * beat;
            double[] kicks = [0, 1.5, 2, 3.5];
            // Kicks on whole beats (0 and 2) are loud; the ones at 1.5 and 3.5 are softer, which
            // gives the bounce.
            foreach (var k in kicks) mix.Add(kick, t0 + k * beat, k % 1 == 0 ? 0.9 : 0.6);
            // Backbeats on the second and fourth beats. Even seeds go here and odd ones to the
            // next line, so no two snares in the loop share noise.
            mix.Add(Snare(Rate, (uint)(200 + bar * 2)), t0 + beat, 0.5, -0.05, 0.3);
            mix.Add(Snare(Rate, (uint)(201 + bar * 2)), t0 + 3 * beat, 0.5, -0.05, 0.3);
            // Sixteenths with the off ones louder; the pan changes side after every two hits.
            for (var s = 0; s < 16; s++)
                mix.Add(Hat(Rate, (uint)(700 + bar * 16 + s), 0.025), t0 + s * 0.25 * beat, s % 2 == 1 ? 0.14 : 0.06, s % 4 < 2 ? -0.4 : 0.4);

            // bass on the kick's syncopation
            (double at, double len, int shift)[] line = [(0, 1.2, 0), (1.5, 0.4, 0), (2, 0.9, 12), (3, 0.4, 0), (3.5, 0.4, 7)];
            // Shift is in semitones above the root an octave down: 12 is the octave, 7 the fifth.
            // Bar 0 plays 33, 33, 45, 33, 40.
            foreach (var (at, len, shift) in line)
                mix.Add(Bass(Rate, roots[bar] - 12 + shift, len * beat), t0 + at * beat, 0.55);

            // sixteenth arpeggio up and down the chord, ping-ponging across the stereo field
            int[] order = [0, 1, 2, 3, 2, 1, 0, 1, 2, 3, 2, 1, 0, 2, 1, 3];
            for (var s = 0; s < 16; s++)
            {
                var idx = order[s];
                // A chord has only three notes, so index 3 stands for its lowest note two octaves
                // up. For bar 0 the indexes 0 to 3 give 69, 72, 76 and 81.
                var note = idx < 3 ? chords[bar][idx] + 12 : chords[bar][0] + 24;
                mix.Add(Pluck(Rate, note), t0 + s * 0.25 * beat, 0.09, s % 2 == 0 ? -0.45 : 0.45, 0.35);
            }

            // As in the other loop, the release runs over the bar line so that one chord fades
            // under the next.
            foreach (var n in chords[bar])
                mix.Add(Pad(Rate, n - 12, 4 * beat - 0.3, (uint)(1300 + bar * 3 + n)), t0, 0.045, (n - 58) * 0.12, 0.5);
        }

        (double beat, double len, int note)[] hook =
        [
            (0, .75, 81), (.75, .75, 84), (1.5, .5, 88), (2, .5, 86), (2.5, .5, 84), (3, 1, 81),
            (4, .5, 81), (4.5, .5, 84), (5, .75, 84), (5.75, .75, 81), (6.5, 1.5, 79),
            (8, .75, 79), (8.75, .75, 84), (9.5, 1, 88), (10.5, .5, 86), (11, 1, 84),
            (12, .75, 86), (12.75, .75, 83), (13.5, 1, 79), (14.5, .5, 86), (15, 1, 83),
            (16, .75, 81), (16.75, .75, 84), (17.5, .5, 88), (18, .5, 91), (18.5, .5, 88), (19, 1, 86),
            (20, .5, 84), (20.5, .5, 86), (21, .75, 88), (21.75, .75, 84), (22.5, 1.5, 81),
            (24, .75, 86), (24.75, .75, 88), (25.5, 1.5, 91), (27, .5, 88), (27.5, .5, 86),
            (28, .75, 83), (28.75, .75, 80), (29.5, 1.5, 76), (31, .5, 80), (31.5, .5, 83),
        ];
        // Holding each note for 0.9 of its length starts the release early and keeps repeated
        // notes apart. A half-beat note is held about 0.19 s, so it hardly reaches the lead's
        // vibrato; a 1.5-beat note, at 0.58 s, gets it in full.
        foreach (var (at, len, note) in hook)
            mix.Add(Lead(Rate, note, len * beat * 0.9), at * beat, 0.13, 0.1, 0.4);
        return mix.Render(0.7);
    }
}
