using Engine;
using LevelForge;

// Usage: LevelForge [--content DIR]
string? content = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
    else
    {
        System.Console.Error.WriteLine($"unknown argument: {args[i]}");
        return 2;
    }
}
content ??= FindContent();
if (content is null)
{
    System.Console.Error.WriteLine("could not find the repository's content/ folder; pass --content DIR");
    return 1;
}

using var host = new HeadlessHost();
var forge = new Forge(Path.Combine(content, "Resources"));
forge.Run();
System.Console.WriteLine($"wrote {forge.Written} files under {forge.ResourcesRoot}; now run: dotnet run --project tools/CatalogGen");
return 0;

static string? FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "PotholeRush.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
            return Path.Combine(dir.FullName, "content");
    return null;
}
