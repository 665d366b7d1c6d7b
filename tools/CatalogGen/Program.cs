using Vardek;
using Console = System.Console;
using PotholeRush.Tools;

// Writes the resource catalog from the files in content/Resources (--help lists the options).
var options = new ContentOptions();
if (ContentOptions.Read("CatalogGen", "Writes Configs/ResourceEx.json, the resource catalog, from the files in content/Resources.", ContentOptions.Table<ContentOptions>(), args, options) is { } exit) return exit;
var content = options.Content;
var check = options.Check;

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
