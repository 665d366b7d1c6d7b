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

return GeneratedContent.Run("CatalogGen", content, check, scratch =>
{
    var resources = Path.Combine(scratch, "Resources");
    var target = Path.Combine(resources, ResourceCatalog.CatalogFile);
    // Always written, so the tool's list of what it makes holds the catalog even when nothing moved.
    var text = ResourceCatalog.Generate(resources);
    var changed = !File.Exists(target) || File.ReadAllText(target) != text;
    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
    File.WriteAllText(target, text);
    Console.WriteLine($"{(changed ? "new" : "same")} {ResourceCatalog.CatalogFile} ({ResourceCatalog.Build(resources).Count} files)");
    return 0;
});
