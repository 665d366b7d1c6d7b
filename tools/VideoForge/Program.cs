using System.Diagnostics;
using PotholeRush.Tools;
using VideoForge;

// Writes the promotional videos into the publisher server's seed folder (src/Server/seed/videos).
// Same input, same frames, same encoder settings: the same files on any x86-64 machine (see Encoder).
// --check only compares and exits 1 when a committed video differs.
var options = new VideoOptions();
var table = ContentOptions.Table<VideoOptions>(contentFolder: false);
table.Add("--out", "DIR", "where the videos go (default src/Server/seed/videos)", (o, v) => o.Out = Engine.OptionValue.Text(v));
if (ContentOptions.Read("VideoForge", "Writes the promotional videos (H.264 MP4) the publisher server serves.", table, args, options) is { } exit) return exit;
var output = options.Out;
var check = options.Check;
output ??= FindSeedFolder();
if (output == null)
{
    Console.Error.WriteLine("could not find src/Server beside PotholeRush.sln; pass --out DIR");
    return 1;
}
Directory.CreateDirectory(output);
return GeneratedContent.Run("VideoForge", output, check, scratch =>
{
    foreach (var promo in Promos.All)
    {
        var path = Path.Combine(scratch, promo.FileName);
        var watch = Stopwatch.StartNew();
        if (!Encoder.Write(promo, path, out var error))
        {
            Console.Error.WriteLine($"{promo.FileName}: {error}");
            return 1;
        }
        Console.WriteLine($"{promo.FileName}: {new FileInfo(path).Length / 1024} KiB, {promo.FrameCount} frames, {watch.Elapsed.TotalSeconds:0.0} s");
    }
    return 0;
});

static string? FindSeedFolder()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "PotholeRush.sln")))
            return Path.Combine(dir.FullName, "src", "Server", "seed", "videos");
    return null;
}

sealed class VideoOptions : ContentOptions
{
    public string? Out { get; set; }
}
