using Engine;
using Kivo.Config;

namespace Kivo.Gameplay;

/// <summary>
/// What belongs to the runs of one game: the run being prepared or played (level, skins, combo, counters, and who
/// hears of a win or a loss), the scene's playground and player, the road's path, and who hears a run start.
/// One per engine runtime, kept in its services: a new game (a test, a second game beside the first) starts with
/// none of another's. It lives as long as the runtime and is reset for each level, so a behaviour may keep it for
/// its whole life; <see cref="PlayModel"/> and <see cref="PlayGround"/>'s statics forward to the current one.
/// </summary>
public sealed class RunContext
{
    /// <summary>The context of this flow's runtime, made on first use.</summary>
    public static RunContext Current => Of(EngineRuntime.Current);

    /// <summary>The context of <paramref name="runtime"/>, made on first use.</summary>
    public static RunContext Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd<RunContext>();
    }

    public LevelModel Level { get; set; } = new();

    /// <summary>Called by the playing state when the run is lost, with a callback that leaves the playing state.</summary>
    public Action<Action>? OnLosed { get; set; }

    /// <summary>Called by the playing state when the level is won, with a callback that leaves the playing state.</summary>
    public Action<Action>? OnWin { get; set; }

    /// <summary>Hero skin of this run (0 on gem-rush levels).</summary>
    public int HeroId { get; set; }

    public int HoleId { get; set; }

    /// <summary>Current combo, 0 to <c>Combo.count</c>.</summary>
    public float Combo { get; set; }

    public PlayModel.Result Result { get; set; } = new();

    /// <summary>The scene's playground as set (may be destroyed); <see cref="PlayGround.Instance"/> finds or makes one.</summary>
    public PlayGround? Ground { get; set; }

    /// <summary>The most recent player.</summary>
    public Player? Player { get; set; }

    /// <summary>The chain points of every enabled road piece, in the order the pieces were enabled.</summary>
    public RoadPath Path { get; } = new();

    /// <summary>
    /// Raised as a run starts, before the player moves, with the screen it is played on: the run recorder fixes its
    /// random seed here.
    /// </summary>
    public event Action<Behaviour>? RunStarting;

    /// <summary>Tells who listens that a run starts on <paramref name="screen"/>.</summary>
    public void RaiseRunStarting(Behaviour screen) => RunStarting?.Invoke(screen);

    /// <summary>A fresh run model. The combo is left alone: the new hole resets it when it starts.</summary>
    public void Reset()
    {
        HeroId = 0;
        HoleId = 0;
        Result = new PlayModel.Result();
        Level = new LevelModel();
        OnWin = null;
        OnLosed = null;
    }

    /// <summary>Fixes the reward of a won level; call once, before the profile's level is raised.</summary>
    public void Finished()
    {
        var result = Result;
        result.reward = Rewards.GetLevelEndResult();
        result.reward.gems += result.grabGems + Level.gems;
        // swallowing more pays: every full combo of the run adds its gems
        result.comboGems = Level.IsGemRush ? 0 : result.fullCombos * Math.Max(0, KivoConfig.Combo.gemsPerCombo);
        result.reward.gems += result.comboGems;
        result.reward.keys = Level.keys;
    }
}
