using Engine;
using Kivo.Config;
using Kivo.Profiles;

namespace Kivo.Gameplay;

/// <summary>The level to be played: number, name, keys, road theme, chosen segments, colours and reward table.</summary>
[Serializable]
public sealed class LevelModel
{
    public const int GemRushTheme = 0;
    public const int OrdinaryTheme = 1;

    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public string name = "";
    /// <summary>Level number, counted from 1.</summary>
    public int index;
    /// <summary>Keys placed on the road.</summary>
    public int keys;
    /// <summary>Gems a win pays on top of those swallowed (ordinary levels; a gem rush pays its road).</summary>
    public int gems;
    /// <summary>Road theme: 0 gem rush, 1 ordinary.</summary>
    public int theme;
    /// <summary>Segment templates in road order.</summary>
    public List<Road> segments = new();
    public Color skyColor = Color.White;
    public Color uiColor = Color.White;
    public Color floorColor = Grey;
    public Color wallColor = Grey;
    public Color obstaclesColorA = Grey;
    public Color obstaclesColorB = Grey;
    /// <summary>The configured level-end reward table itself (not a copy).</summary>
    public RewardData reward = new();

    public bool IsGemRush => theme == GemRushTheme;

    /// <summary>
    /// Resets the run model and describes the profile's level in <see cref="PlayModel.level"/>: theme, skins, keys,
    /// colours and segments. Called by the main menu before it builds the road.
    /// </summary>
    public static LevelModel Prepare() => Prepare(Profile.Level);

    public static LevelModel Prepare(int level)
    {
        PlayModel.Reset();
        var model = PlayModel.level;
        model.index = level;
        model.name = "Level " + level;
        model.theme = IsGemRushLevel(level) ? GemRushTheme : OrdinaryTheme;

        PlayModel.heroId = model.theme == OrdinaryTheme ? Profile.Hero : 0;
        PlayModel.holeId = Profile.Hole;

        var levelEnds = KivoConfig.Rewards.levelEnds;
        if (model.theme == GemRushTheme) model.keys = 0;
        else
        {
            var end = Rewards.GetResult(levelEnds);
            model.keys = level < 2 ? 1 : end.keys;
            model.gems = end.gems;
        }
        model.reward = levelEnds;

        var colours = KivoFactory.Levels.Themes.ForLevel(level, model.theme == GemRushTheme);
        if (colours != null) model.CopyColours(colours);

        model.segments = LevelSegments.ChooseSegments(level, model.theme);

        if (KivoConfig.DebugMode)
        {
            // the dump is for testers; it never stops the preparation
            try { Log.Info("PlayModel:" + JsonData.ToJson(model, indented: true)); }
            catch (Exception) { }
        }
        return model;
    }

    /// <summary>Every <c>gemRushInterval</c>-th level; an interval below 1 counts as 1 (every level) rather than dividing by zero.</summary>
    public static bool IsGemRushLevel(int level)
    {
        var interval = KivoConfig.Gameplay.gemRushInterval;
        if (interval < 1)
        {
            Log.Warning($"Gameplay.gemRushInterval {interval} is below 1; using 1");
            interval = 1;
        }
        return level % interval == 0;
    }

    public void CopyColours(ThemeConfig colours)
    {
        skyColor = colours.skyColor;
        uiColor = colours.uiColor;
        floorColor = colours.floorColor;
        wallColor = colours.wallColor;
        obstaclesColorA = colours.obstaclesColorA;
        obstaclesColorB = colours.obstaclesColorB;
    }
}
