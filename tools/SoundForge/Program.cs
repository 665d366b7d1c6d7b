namespace SoundForge;

/// <summary>
/// Writes the game's sound effects and music loops into content/Resources/.
/// Output is deterministic: the same build writes byte-identical files.
/// Usage: dotnet run --project tools/SoundForge [-- contentResourcesFolder]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = args.Length > 0 ? args[0] : FindResources();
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
        Console.WriteLine($"wrote {total / 1024} KiB into {root}");
        return 0;
    }

    static long Write(string path, float[] samples, int rate, int channels)
    {
        WavWriter.Write(path, samples, rate, channels);
        var length = new FileInfo(path).Length;
        Console.WriteLine($"{Path.GetFileName(path),-16} {samples.Length / channels / (double)rate,6:0.00} s {length / 1024,6} KiB");
        return length;
    }

    static string FindResources()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("content/Resources not found above the current folder; pass it as the first argument");
    }
}
