using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo.Gameplay;

/// <summary>
/// Which road segments a level uses: the hand-made list of an ordinary level when there is one, otherwise a choice
/// seeded by the level number and driven by the difficulty curves. The same level number and folder sizes always give
/// the same road.
/// </summary>
public static partial class LevelSegments
{
    public const int MinDifficulty = 1;
    public const int MaxDifficulty = 5;

    /// <summary>Gem-rush roads are this share of an ordinary road's length.</summary>
    public const float GemRushLength = 0.6666667f;

    /// <summary>The segment templates of <paramref name="level"/> in road order; a new list.</summary>
    public static List<Road> ChooseSegments(int level, int theme)
    {
        var dest = new List<Road>();
        if (theme == LevelModel.OrdinaryTheme)
        {
            LoadFromLevelConfig(level, theme, dest);
            if (dest.Count > 0) return dest;
        }
        foreach (var (difficulty, index) in ChoosePlan(level, theme, KivoConfig.Difficulty, d => KivoFactory.Roads.GetFilesByDifficulty(theme, d).Count))
        {
            var segment = KivoFactory.Roads.GetByDifficulty(index, theme, difficulty);
            if (segment != null) dest.Add(segment);
            else Log.Error($"LevelSegments: no road segment in {KivoFactory.Roads.DifficultyFolder(theme, difficulty)} for level {level}");
        }
        return dest;
    }

    /// <summary>Appends the hand-made segments of <paramref name="level"/>; pairs naming an empty folder are skipped.</summary>
    public static void LoadFromLevelConfig(int level, int theme, List<Road> dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        var config = KivoFactory.Levels.Configs.Get(level);
        if (config?.segments == null || config.segments.Count == 0) return;
        foreach (var pair in config.segments)
        {
            var segment = KivoFactory.Roads.GetByDifficulty(pair.y, theme, pair.x);
            if (segment != null) dest.Add(segment);
        }
    }

    /// <summary>
    /// The procedural choice as (difficulty, index in that difficulty's folder) pairs in road order, for folder sizes
    /// given by <paramref name="filesOf"/>(difficulty).
    /// </summary>
    public static List<(int Difficulty, int Index)> ChoosePlan(int level, int theme, Difficulty difficulty, Func<int, int> filesOf)
    {
        ArgumentNullException.ThrowIfNull(difficulty);
        ArgumentNullException.ThrowIfNull(filesOf);

        var cycle = difficulty.numberOfLevels;
        if (cycle < 1)
        {
            Log.Warning($"Difficulty.numberOfLevels {cycle} is below 1; using 1");
            cycle = 1;
        }
        var ceiling = (1f + 4f * Evaluate(difficulty.curveAllLevels, (level % cycle) / (float)cycle, nameof(difficulty.curveAllLevels))).ToInt();
        if (ceiling < MinDifficulty || ceiling > MaxDifficulty)
        {
            // a curve outside 0..1 would ask for folders that do not exist
            Log.Warning($"Difficulty.curveAllLevels gives ceiling {ceiling} for level {level}; kept within {MinDifficulty}..{MaxDifficulty}");
            ceiling = Math.Clamp(ceiling, MinDifficulty, MaxDifficulty);
        }

        var count = Evaluate(difficulty.levelLength, level, nameof(difficulty.levelLength)).ToInt();
        if (theme == LevelModel.GemRushTheme) count = (int)(count * GemRushLength);

        var random = new SeededRandom(level);
        var cursors = new IndexedList[MaxDifficulty + 1];
        cursors[0] = new IndexedList();
        for (var d = MinDifficulty; d <= MaxDifficulty; d++)
        {
            var n = Math.Max(0, filesOf(d));
            var items = new List<int>(n);
            for (var i = 0; i < n; i++) items.Add(i);
            cursors[d] = new IndexedList(items.Shuffle(random));
        }

        var plan = new List<(int, int)>(Math.Max(0, count));
        for (var i = 0; i < count; i++)
        {
            var t = (i + 1) / (float)count;
            var d = (int)(Evaluate(difficulty.curveEachLevel, t, nameof(difficulty.curveEachLevel)) * ceiling) + 1;
            d = Math.Clamp(d, MinDifficulty, ceiling);
            plan.Add((d, cursors[d].Next()));
        }
        return plan;
    }

    // A configuration without its curve is broken; it reads as 0 so the game still builds a road.
    static float Evaluate(AnimationCurve? curve, float time, string name)
    {
        if (curve != null) return curve.Evaluate(time);
        Log.Error($"Difficulty.{name} is missing; reading 0");
        return 0f;
    }
}
