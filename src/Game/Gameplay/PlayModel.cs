namespace Kivo;

/// <summary>The run being prepared or played: level, skins, combo, counters and reward, and who hears of a win or a loss.</summary>
public static partial class PlayModel
{
    public static LevelModel level = new();

    /// <summary>Called by the playing state when the run is lost, with a callback that leaves the playing state.</summary>
    public static Action<Action>? onLosed;

    /// <summary>Called by the playing state when the level is won, with a callback that leaves the playing state.</summary>
    public static Action<Action>? onWin;

    /// <summary>Hero skin of this run (0 on gem-rush levels).</summary>
    public static int heroId;

    public static int holeId;

    /// <summary>Current combo, 0 to <c>Combo.count</c>.</summary>
    public static float combo;

    public static Result result = new();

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
        result.reward.gems += result.grabGems;
        result.reward.keys = level.keys;
    }
}
