using Engine;
using LevelForge;
using PotholeRush.Tools;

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
content = ContentFolder.Resolve(content);
if (content is null) return 1;

using var host = new HeadlessHost();
var forge = new Forge(Path.Combine(content, "Resources"));
forge.Run();
System.Console.WriteLine($"wrote {forge.Written} files under {forge.ResourcesRoot}; now run: dotnet run --project tools/CatalogGen");
return 0;
