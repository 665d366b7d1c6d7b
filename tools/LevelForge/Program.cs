using Engine;
using LevelForge;
using PotholeRush.Tools;

// Usage: LevelForge [--content DIR] [--check]
// --check only compares and exits 1 when a committed file differs.
string? content = null;
var check = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
    else if (args[i] == "--check") check = true;
    else
    {
        System.Console.Error.WriteLine($"unknown argument: {args[i]}");
        return 2;
    }
}
content = ContentFolder.Resolve(content);
if (content is null) return 1;

return GeneratedContent.Run("LevelForge", content, check, scratch =>
{
    using var host = new HeadlessHost();
    var forge = new Forge(Path.Combine(scratch, "Resources"));
    forge.Run();
    System.Console.WriteLine($"made {forge.Written} files; after adding or removing any, run: dotnet run --project tools/CatalogGen");
    return 0;
});
