using Engine;
using MenuForge;

// Usage: MenuForge [--content DIR]
// Writes content/Resources/Configs/UiShowHideConfig.json and the templates of Menus/ built in code.
string? content = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
    else
    {
        Console.Error.WriteLine($"unknown argument: {args[i]}");
        return 2;
    }
}
content ??= FindContent();
if (content is null)
{
    Console.Error.WriteLine("could not find the repository's content/ folder; pass --content DIR");
    return 1;
}

using var host = new HeadlessHost();
var resources = Path.Combine(content, "Resources");
Resources.Root = resources;

var states = SharedStates.Build();
Write(Path.Combine(resources, "Configs", "UiShowHideConfig.json"), ConfigAsset.ToJson(states));
Vardek.UiShowHideConfig.Instance = states;

foreach (var (name, build) in Screens.All)
{
    var kit = new MenuKit();
    var root = build(kit);
    Template.Save(root, Path.Combine(resources, "Menus", name + ".json"));
    Console.WriteLine($"wrote Menus/{name}");
    kit.Dispose();
}
return 0;

static void Write(string path, string text)
{
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, text.ReplaceLineEndings("\n"));
    Console.WriteLine($"wrote {Path.GetFileName(path)}");
}

static string? FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "PotholeRush.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
            return Path.Combine(dir.FullName, "content");
    return null;
}
