using PotholeRush.Tools;

namespace SoundForge;

/// <summary>
/// Writes the game's sound effects and music loops into content/Resources/.
/// Output is deterministic: the same build writes byte-identical files.
/// Usage: dotnet run --project tools/SoundForge [-- [--content DIR] [--check]]; --check only compares and exits 1
/// when a committed file differs.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        return GeneratedContent.RunFromCommandLine("SoundForge", "Writes the sound effects and music loops.", args, scratch => Generate(Path.Combine(scratch, "Resources")));
    }

    static int Generate(string root)
    {
        var sounds = Path.Combine(root, "Sounds");
        var music = Path.Combine(root, "Music");
        Directory.CreateDirectory(sounds);
        Directory.CreateDirectory(music);

        long total = 0;
        foreach (var (name, make) in Effects.All)
        {
            total += Write(Path.Combine(sounds, name + ".wav"), make(), Effects.Rate, 1);
        }
        total += Write(Path.Combine(music, "Music_0.wav"), Music.SunnyRoad(), Music.Rate, 2);
        total += Write(Path.Combine(music, "Music_1.wav"), Music.NeonHop(), Music.Rate, 2);
        Console.WriteLine($"made {total / 1024} KiB of sound");
        return 0;
    }

    static long Write(string path, float[] samples, int rate, int channels)
    {
        WavWriter.Write(path, samples, rate, channels);
        var length = new FileInfo(path).Length;
        Console.WriteLine($"{Path.GetFileName(path),-16} {samples.Length / channels / (double)rate,6:0.00} s {length / 1024,6} KiB");
        return length;
    }
}
