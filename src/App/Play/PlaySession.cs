using System.Collections;
using Engine;
using Kivo;

namespace PotholeRush.Play;

/// <summary>
/// Runs one level the way the playing state will: starts the player, steers the hole with the touch area while
/// moving, logs how the run ended and builds the level again.
/// </summary>
public sealed class PlaySession : Behaviour
{
    public int level = 1;
    public PlayerController? controller;
    /// <summary>Seconds after the end before the level is built again; 0 or less keeps the ended run.</summary>
    public float rebuildDelay = 2.5f;

    Player? _player;

    /// <summary>How the last run ended: Moving while it goes on.</summary>
    public Player.StateMode Outcome { get; private set; } = Player.StateMode.Ready;

    public Player? Player => _player;

    // The sound player loads its clips when first used; that must not happen mid-run, at the first swallow.
    protected override void Awake() => _ = Vardek.AudioManager.Instance;

    protected override void Start()
    {
        _player = PlayGround.player;
        if (_player == null)
        {
            Log.Error($"Play: level {level} has no player; nothing to run");
            return;
        }
        _player.OnStateChanged += OnStateChanged;
        _player.Go();
        Log.Info($"Play: level {level} ({(PlayModel.level.IsGemRush ? "gem rush" : "ordinary")}) started");
    }

    protected override void OnDestroy()
    {
        if (_player != null) _player.OnStateChanged -= OnStateChanged;
    }

    protected override void Update()
    {
        if (_player == null || !_player.IsAlive || _player.State != Player.StateMode.Moving || controller == null) return;
        _player.MoveHole(controller.Value);
    }

    void OnStateChanged(Player.StateMode state)
    {
        Outcome = state;
        var result = PlayModel.result;
        switch (state)
        {
            case Player.StateMode.Finished:
                Log.Info($"Play: level {level} won; gems {result.grabGems}/{result.totalGems}, combo {PlayModel.combo:0.#}");
                Rebuild();
                break;
            case Player.StateMode.Losing:
                Log.Info($"Play: level {level} lost at {_player!.Progress:P0} of the road; gems {result.grabGems}/{result.totalGems}");
                Rebuild();
                break;
        }
    }

    void Rebuild()
    {
        if (rebuildDelay > 0f) StartRoutine(RebuildLater());
    }

    IEnumerator RebuildLater()
    {
        yield return new WaitForSeconds(rebuildDelay);
        PlayScene.Load(level, rebuildDelay);
    }
}
