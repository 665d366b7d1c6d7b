using Engine;
using LevelForge;
using PotholeRush.Tools;

// Usage: LevelForge [--content DIR] [--check]
// --check only compares and exits 1 when a committed file differs.
return GeneratedContent.RunFromCommandLine("LevelForge", "Writes the road pieces, digits, road materials, colour sets, hand-made levels and Configs/KivoFactory.json.", args, scratch =>
{
    using var host = new HeadlessHost();
    var forge = new Forge(Path.Combine(scratch, "Resources"));
    forge.Run();
    System.Console.WriteLine($"made {forge.Written} files; after adding or removing any, run: dotnet run --project tools/CatalogGen");
    return 0;
});
