using Engine;
using Kivo.Flow;
using Kivo.Screens;
using Vardek;

namespace PotholeRush;

/// <summary>The screens <c>--show</c> can open: those the tour plays up to, the previews, and every screen template in Menus/.</summary>
public static class ShowNames
{
    static readonly string[] Played =
    [
        nameof(State_Main), nameof(State_Playing), nameof(Popup_Pause), nameof(Popup_Prelose), nameof(Popup_Lose),
        nameof(State_Win), nameof(Popup_Rewards),
    ];

    static readonly string[] Previews =
    [
        nameof(Popup_Settings), nameof(Popup_Rateus), "Console", nameof(Popup_Loading), nameof(Popup_Confirm), "Ad",
        BetweenRunPreview.DailyReady,
    ];

    /// <summary>Every name, sorted; in the demo only the previews and templates.</summary>
    public static List<string> All(bool demo)
    {
        var names = new SortedSet<string>(demo ? Previews : Played.Concat(Previews), StringComparer.Ordinal);
        var menus = Path.Combine(Resources.Root, "Menus");
        if (Directory.Exists(menus))
            foreach (var file in Directory.EnumerateFiles(menus, "*.json")) names.Add(Path.GetFileNameWithoutExtension(file));
        return [.. names];
    }

    /// <summary>Null when <paramref name="asked"/> ("Name" or "Name:variant") names a screen, else one line listing the names.</summary>
    public static string? Problem(string asked, bool demo)
    {
        var name = asked.Split(':', 2)[0];
        var all = All(demo);
        return all.Contains(name) ? null : $"--show {name}: no such screen; the names are {string.Join(", ", all)}";
    }
}
