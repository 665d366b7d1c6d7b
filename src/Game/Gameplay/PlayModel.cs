namespace Kivo.Gameplay;

/// <summary>
/// The run being prepared or played: level, skins, combo, counters and reward, and who hears of a win or a loss.
/// Holds nothing itself: every name reads and writes the current game's <see cref="RunContext"/> (behaviours that
/// read the run each frame keep their context instead).
/// </summary>
public static partial class PlayModel
{
#pragma warning disable IDE1006 // the game's own names for the run's parts
    public static LevelModel level { get => RunContext.Current.Level; set => RunContext.Current.Level = value; }

    /// <summary>Called by the playing state when the run is lost, with a callback that leaves the playing state.</summary>
    public static Action<Action>? onLosed { get => RunContext.Current.OnLosed; set => RunContext.Current.OnLosed = value; }

    /// <summary>Called by the playing state when the level is won, with a callback that leaves the playing state.</summary>
    public static Action<Action>? onWin { get => RunContext.Current.OnWin; set => RunContext.Current.OnWin = value; }

    /// <summary>Hero skin of this run (0 on gem-rush levels).</summary>
    public static int heroId { get => RunContext.Current.HeroId; set => RunContext.Current.HeroId = value; }

    public static int holeId { get => RunContext.Current.HoleId; set => RunContext.Current.HoleId = value; }

    /// <summary>Current combo, 0 to <c>Combo.count</c>.</summary>
    public static float combo { get => RunContext.Current.Combo; set => RunContext.Current.Combo = value; }

    public static Result result { get => RunContext.Current.Result; set => RunContext.Current.Result = value; }
#pragma warning restore IDE1006

    /// <summary>A fresh run model. The combo is left alone: the new hole resets it when it starts.</summary>
    public static void Reset() => RunContext.Current.Reset();

    /// <summary>Fixes the reward of a won level; call once, before the profile's level is raised.</summary>
    public static void Finished() => RunContext.Current.Finished();
}
