using System.Collections;
using System.Globalization;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Services;

namespace Kivo.Boot;

/// <summary>
/// The templates a road is built from (both themes' fixed pieces, digits and segments of every difficulty, the
/// player and the skins worn, gem and key), loaded while the boot waits and kept for the whole run of the game. Every popup lets go of
/// unused assets, so without a hold each new level read its segments from disk again; with it, the first road of
/// the process is built as fast as any later one. Each is also cloned once and dropped (<see cref="Template.Rehearse"/>),
/// so the first road does not pay for building the copy path.
/// </summary>
public static class RoadTemplates
{
    /// <summary>Templates loaded per frame: the loading popup keeps moving.</summary>
    public const int PerFrame = 4;

    /// <summary>Templates loaded and held so far in this game.</summary>
    public static int Held => GameServices.Current.Content.roadTemplates.Count;

    /// <summary>Loads and holds every road template, a few each frame; already held ones are skipped.</summary>
    public static IEnumerator Warm() => Warm(GameServices.Current.Content);

    /// <summary>Loads and holds every road template into <paramref name="content"/>, a few each frame.</summary>
    internal static IEnumerator Warm(HeldContent content)
    {
        var held = content.roadTemplates;
        if (held.Count > 0) yield break;
        int sinceYield = 0;
        foreach (var load in Loads())
        {
            var template = load();
            if (template != null)
            {
                held.Add(template);
                // a copy made and dropped at once: the first road then finds the copy path compiled and warm
                var root = template as SceneObject ?? (template as Component)?.SceneObject;
                if (root != null) Template.Rehearse(root);
            }
            if (++sinceYield < PerFrame) continue;
            sinceYield = 0;
            yield return null;
        }
    }

    static IEnumerable<Func<object?>> Loads()
    {
        yield return () => Resources.Load<Player>(KivoFactory.Players.Path);
        yield return () => KivoFactory.Heros.Wear(Profile.Hero);
        yield return () => KivoFactory.Holes.Wear(Profile.Hole);
        yield return () => Resources.Load<GemBase>(KivoFactory.Gems.Path);
        yield return () => Resources.Load<SceneObject>(KivoFactory.Keys.Path);
        foreach (int theme in new[] { LevelModel.OrdinaryTheme, LevelModel.GemRushTheme })
        {
            string folder = KivoFactory.Roads.ThemeFolder(theme);
            yield return () => Resources.Load<Road>(folder + "Start");
            yield return () => Resources.Load<Road>(folder + "End");
            yield return () => Resources.Load<NumberSegment>(folder + "NumberSegment");
            for (int digit = 0; digit <= 9; digit++)
            {
                string path = folder + "Numbers/" + digit.ToString(CultureInfo.InvariantCulture);
                yield return () => Resources.Load<Transform>(path);
            }
            for (int difficulty = 1; difficulty <= 5; difficulty++)
                foreach (var file in KivoFactory.Roads.GetFilesByDifficulty(theme, difficulty))
                {
                    string path = file.path;
                    yield return () => Resources.Load<Road>(path);
                }
        }
    }
}
