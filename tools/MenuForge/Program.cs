using Engine;
using MenuForge;
using PotholeRush.Tools;

// Usage: MenuForge [--content DIR] [--check]
// Writes content/Resources/Configs/UiShowHideConfig.json and the templates of Menus/ built in code;
// --check only compares and exits 1 when a committed file differs.
return GeneratedContent.RunFromCommandLine("MenuForge", "Writes the screen templates in content/Resources/Menus and Configs/UiShowHideConfig.json.", args, scratch =>
{
    using var host = new HeadlessHost();
    var resources = Path.Combine(scratch, "Resources");
    Resources.Root = resources;

    // clips first: the templates that play them reference their files
    foreach (var (path, text) in UiClips.All()) Write(path, text);
    foreach (var (path, text) in Forge.Generate()) Write(path, text);
    return 0;

    // Always written, so the tool's list of what it makes holds the unchanged files too.
    void Write(string path, string text)
    {
        var full = Path.Combine(resources, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
});
