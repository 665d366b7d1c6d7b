using Vardek;
using Console = System.Console;
using PotholeRush.Tools;

// Usage: CatalogGen [--content DIR] [--check]
// --check only compares and exits 1 when the committed catalog is stale.
string? content = null;
var check = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--content" when i + 1 < args.Length:
            content = args[++i];
            break;
        case "--check":
            check = true;
            break;
        default:
            Console.Error.WriteLine($"unknown argument: {args[i]}");
            return 2;
    }
}

content = ContentFolder.Resolve(content);
if (content is null) return 1;

var resources = Path.Combine(content, "Resources");
var target = Path.Combine(resources, ResourceCatalog.CatalogFile);
if (check)
{
    var fresh = ResourceCatalog.Generate(resources);
    var stale = !File.Exists(target) || File.ReadAllText(target) != fresh;
    Console.WriteLine(stale ? $"{target} is stale; run: {ResourceCatalog.RegenerateCommand}" : $"{target} is up to date");
    return stale ? 1 : 0;
}

var changed = ResourceCatalog.Write(resources);
Console.WriteLine($"{(changed ? "wrote" : "unchanged")} {target} ({ResourceCatalog.Build(resources).Count} files)");
return 0;
