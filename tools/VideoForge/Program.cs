using System.Diagnostics;
using PotholeRush.Tools;
using VideoForge;

// Writes the promotional videos into the publisher server's seed folder (src/Server/seed/videos).
// Same input, same frames, same encoder settings: re-running gives the same files on this machine.
// --check only compares and exits 1 when a committed video differs.
string? output = null;
var check = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
    else if (args[i] == "--check") check = true;
    else
    {
        Console.Error.WriteLine($"unknown argument: {args[i]}");
        return 2;
    }
}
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
