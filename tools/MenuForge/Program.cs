using Engine;
using MenuForge;
using PotholeRush.Tools;

// Usage: MenuForge [--content DIR] [--check]
// Writes content/Resources/Configs/UiShowHideConfig.json and the templates of Menus/ built in code;
// --check only compares and exits 1 when a committed file differs.
string? content = null;
var check = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
    else if (args[i] == "--check") check = true;
    else
    {
        Console.Error.WriteLine($"unknown argument: {args[i]}");
        return 2;
    }
}
content = ContentFolder.Resolve(content);
if (content is null) return 1;

using var host = new HeadlessHost();
var resources = Path.Combine(content, "Resources");
Resources.Root = resources;

var stale = 0;
// clips first: the templates that play them reference their files
stale += UiClips.Write(resources, check);
foreach (var (path, text) in Forge.Generate())
{
    var full = Path.Combine(resources, path);
    var changed = !File.Exists(full) || File.ReadAllText(full) != text;
    if (check)
    {
        if (changed) stale++;
        Console.WriteLine($"{(changed ? "stale" : "up to date")} {path}");
        continue;
    }
    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
    if (changed) File.WriteAllText(full, text);
    Console.WriteLine($"{(changed ? "wrote" : "unchanged")} {path}");
}
if (stale > 0) Console.WriteLine("run: dotnet run --project tools/MenuForge");
return stale > 0 ? 1 : 0;
