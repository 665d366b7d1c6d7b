using Engine;
using Vardek;

namespace MenuForge;

/// <summary>Everything this tool writes, as resource-relative file path → text; the tool writes it, a test compares it.</summary>
public static class Forge
{
    /// <summary>Needs a live engine runtime with <see cref="Resources.Root"/> on the content's resource folder (sprites and fonts are referenced by path).</summary>
    public static SortedDictionary<string, string> Generate()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var states = SharedStates.Build();
        files["Configs/UiShowHideConfig.json"] = Normalize(ConfigAsset.ToJson(states));
        var previous = UiShowHideConfig.Instance;
        UiShowHideConfig.Instance = states;
        try
        {
            foreach (var (name, build) in Screens.All)
            {
                using var kit = new MenuKit();
                files["Menus/" + name + ".json"] = Normalize(Template.ToJson(build(kit)));
            }
        }
        finally
        {
            UiShowHideConfig.Instance = previous;
        }
        return files;
    }

    static string Normalize(string text) => text.ReplaceLineEndings("\n");
}
