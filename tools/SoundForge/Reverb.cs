/*
 * Feeds each sample at quarter level into four parallel feedback combs, then sends their sum
 * through two all-passes in series. The delay lines carry over between passes, so the tail from
 * the loop's end rings on under its start. The result is the wet signal alone, and x must hold at
 * least length samples.
 */
namespace SoundForge;

/// <summary>A small Schroeder reverb (four combs, two all-passes) for a sense of room.</summary>
internal static class Reverb
{
    /// <summary>Runs the first <paramref name="length"/> samples as a loop twice and keeps the second pass.</summary>
    public static double[] Loop(double[] x, int length, int rate, int spread)
    {
        int[] combs = [1557, 1617, 1491, 1422];
        int[] passes = [225, 556];
        var scale = rate / 44100.0;
        // Scaling by rate keeps the delays equal in time: 1557 with spread 0 becomes 778 samples
        // at 22050 Hz. Each line needs at least one sample, or the modulo below divides by zero.
        var combLines = combs.Select(c => new double[(int)((c + spread) * scale)]).ToArray();
        var passLines = passes.Select(p => new double[(int)((p + spread) * scale)]).ToArray();
        var combAt = new int[combs.Length];
        var passAt = new int[passes.Length];
        var combLow = new double[combs.Length];
        var o = new double[length];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < length; i++)
            {
                var input = x[i] * 0.25;
                double sum = 0;
                for (var c = 0; c < combLines.Length; c++)
                {
                    var line = combLines[c];
                    var y = line[combAt[c]];
                    combLow[c] = y * 0.7 + combLow[c] * 0.3; // damping: highs die sooner
                    // The slot is read before it is overwritten, giving a delay of one full line;
                    // feedback below 1 lets the tail die out.
                    line[combAt[c]] = input + combLow[c] * 0.8;
                    combAt[c] = (combAt[c] + 1) % line.Length;
                    sum += y;
                }
                for (var p = 0; p < passLines.Length; p++)
                {
                    var line = passLines[p];
                    var delayed = line[passAt[p]];
                    var v = sum + delayed * 0.5;
                    line[passAt[p]] = v;
                    sum = delayed - v * 0.5;
                    passAt[p] = (passAt[p] + 1) % line.Length;
                }
                if (pass == 1) o[i] = sum;
            }
        }
        return o;
    }
}
