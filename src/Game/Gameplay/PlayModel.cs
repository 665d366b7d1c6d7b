using Kivo.Config;
using Vardek;

namespace Kivo.Gameplay;

/// <summary>The run being prepared or played: level, skins, combo, counters and reward, and who hears of a win or a loss.</summary>
public static partial class PlayModel
{
    // The run belongs to the engine runtime: a new game (or test) starts with none of the last one's run.
    sealed class Run
    {
        public LevelModel level = new();
        public Action<Action>? onLosed, onWin;
        public int heroId, holeId;
        public float combo;
        public Result result = new();
    }

    static readonly RuntimeLocal<Run> Current = new(() => new Run());

#pragma warning disable IDE1006 // the game's own names for the run's parts
    public static LevelModel level { get => Current.Value.level; set => Current.Value.level = value; }

    /// <summary>Called by the playing state when the run is lost, with a callback that leaves the playing state.</summary>
    public static Action<Action>? onLosed { get => Current.Value.onLosed; set => Current.Value.onLosed = value; }

    /// <summary>Called by the playing state when the level is won, with a callback that leaves the playing state.</summary>
    public static Action<Action>? onWin { get => Current.Value.onWin; set => Current.Value.onWin = value; }

    /// <summary>Hero skin of this run (0 on gem-rush levels).</summary>
    public static int heroId { get => Current.Value.heroId; set => Current.Value.heroId = value; }

    public static int holeId { get => Current.Value.holeId; set => Current.Value.holeId = value; }

    /// <summary>Current combo, 0 to <c>Combo.count</c>.</summary>
    public static float combo { get => Current.Value.combo; set => Current.Value.combo = value; }

    public static Result result { get => Current.Value.result; set => Current.Value.result = value; }
#pragma warning restore IDE1006

    /// <summary>A fresh run model. The combo is left alone: the new hole resets it when it starts.</summary>
    public static void Reset()
    {
        heroId = 0;
        holeId = 0;
        result = new Result();
        level = new LevelModel();
        onWin = null;
        onLosed = null;
    }

    /// <summary>Fixes the reward of a won level; call once, before the profile's level is raised.</summary>
    public static void Finished()
    {
        result.reward = Rewards.GetLevelEndResult();
        result.reward.gems += result.grabGems + level.gems;
        // swallowing more pays: every full combo of the run adds its gems
        result.comboGems = level.IsGemRush ? 0 : result.fullCombos * Math.Max(0, Kivo.Config.KivoConfig.Combo.gemsPerCombo);
        result.reward.gems += result.comboGems;
        result.reward.keys = level.keys;
    }
}
