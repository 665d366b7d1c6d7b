using System.Diagnostics;
using VideoForge;

// Writes the promotional videos into the publisher server's seed folder (src/Server/seed/videos).
// Same input, same frames, same encoder settings: re-running gives the same files on this machine.
var output = args.Length > 1 && args[0] == "--out" ? args[1] : FindSeedFolder();
if (output == null)
{
    Console.Error.WriteLine("could not find src/Server beside PotholeRush.sln; pass --out DIR");
    return 1;
}
Directory.CreateDirectory(output);
foreach (var promo in Promos.All)
{
    var path = Path.Combine(output, promo.FileName);
    var watch = Stopwatch.StartNew();
    if (!Encoder.Write(promo, path, out var error))
    {
        Console.Error.WriteLine($"{promo.FileName}: {error}");
        return 1;
    }
    Console.WriteLine($"{path}: {new FileInfo(path).Length / 1024} KiB, {promo.FrameCount} frames, {watch.Elapsed.TotalSeconds:0.0} s");
}
return 0;

static string? FindSeedFolder()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "PotholeRush.sln")))
            return Path.Combine(dir.FullName, "src", "Server", "seed", "videos");
    return null;
}
