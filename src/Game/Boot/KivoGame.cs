using System.Collections;
using System.Globalization;
using Engine;
using Kivo.Config;
using Kivo.Profiles;
using Kivo.Screens;
using Kivo.Services;
using Vardek;

namespace Kivo.Boot;

/// <summary>
/// The service layer's game manager: its start routine is the generic boot (loading popup, configuration download,
/// a real-time wait, loaded actions, ads, notifications, A/B values, a new player's first session). The game's own
/// manager derives from it and adds what is particular to the game.
/// </summary>
public abstract partial class KivoGame : GameManager
{
    /// <summary>Seconds of real time the boot gives the configuration download before it goes on.</summary>
    public const float ConfigWait = 2f;

    [Resolved] GameServices _services = null!;
    bool _abValuesApplied;

    // the boot's bookkeeping is held by the game's services
    static BootState Boot => GameServices.Current.Boot;

    /// <summary>Actions run once the configuration had its chance to arrive, by ascending priority.</summary>
#pragma warning disable IDE1006 // the game's own name for it, which its code calls
    public static List<PriorityAction> actions => Boot.actions;
#pragma warning restore IDE1006

    /// <summary>The manager: the cached one, else an active one in the loaded scenes, else a new "Game" kept across loads.</summary>
    public static KivoGame Kivogame
    {
        get
        {
            var boot = Boot;
            var cached = boot.kivoGame;
            if (!IsNullOrDead(cached)) return cached!;
            cached = SceneObject.FindAnyObjectByType<KivoGame>();
            if (cached == null)
            {
                var holder = new SceneObject("Game");
                DontDestroyOnLoad(holder);
                cached = holder.AddComponent<Game>();
            }
            boot.kivoGame = cached;
            return cached;
        }
    }

    public static void AddOnLoaded(int priority, Action onLoaded) =>
        actions.Add(new PriorityAction { priority = priority, onLoaded = onLoaded });

    /// <summary>The configuration file's address for this start: base, version, "/config.txt?" and the local tick count.</summary>
    public static string ConfigAddress(DateTime now) =>
        KivoConfig.Instance.address + KivoConfig.Instance.version.ToString(CultureInfo.InvariantCulture)
        + "/config.txt?" + now.Ticks.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        base.Awake();
        if (IsNullOrDead(_services.Boot.kivoGame)) _services.Boot.kivoGame = this;
        // one finger steers; a second touch must not jump the hole
        Input.MultiTouchEnabled = false;
    }

    protected override void Start() => StartRoutine(StartSequence());

    /// <summary>The boot, run as a timed routine from before the manager's first frame.</summary>
    protected virtual IEnumerator StartSequence()
    {
        Loading.Show();
        // The first frame shows the loading popup; the download and its HTTP client start after it is drawn.
        yield return null;

        var address = ConfigAddress(DeviceClock.Now);
        Log.Info("KivoGame: requesting the configuration from " + address);
        Http.Send(new Http.Request
        {
            url = address,
            // The server may give this device a change it is rolling out to a share of the players first.
            header = new Dictionary<string, string>(StringComparer.Ordinal) { ["X-Device-Id"] = DeviceInfo.UniqueIdentifier },
            onCompleted = (_, text) => OnConfigDownloaded(text),
            maxBytes = KivoConfig.Instance.maxConfigBytes,
        });

        // the road's templates load meanwhile, so the first road costs what later ones do
        StartRoutine(RoadTemplates.Warm(_services.Content));
        yield return new WaitForSecondsRealtime(ConfigWait);

        Loading.Hide();
        RunLoadedActions();
        StartServices();
        OnRemoteConfig();
        if (Profile.IsFirstSession) OnFirstSession();
    }

    void OnConfigDownloaded(string? text)
    {
        // no text: the saved or built-in configuration stays in use
        if (text == null) return;
        if (!KivoConfig.SetData(text)) return;
        var data = KivoConfig.DynamicData;
        Log.Info($"KivoGame: configuration received ({text.Length} characters; {data.gameplay.Count} gameplay, {data.difficulty.Count} difficulty, {data.shop.Count} shop variants, {KivoConfig.AdPlaces.crossVideos.Count} cross videos)");
        // A configuration that comes after the A/B values would otherwise undo them: the player would play
        // the configured speed while reported in the group's.
        if (_abValuesApplied && IsAlive) OnRemoteConfig();
    }

    /// <summary>Runs the registered actions by ascending priority; one that throws is logged and the next runs.</summary>
    public static void RunLoadedActions()
    {
        var list = actions.ToArray();
        // stable, so actions of equal priority keep the order they were added in
        var ordered = list.OrderBy(a => a.priority).ToArray();
        foreach (var action in ordered)
        {
            if (action?.onLoaded == null) continue;
            try { action.onLoaded(); }
            catch (Exception e) { Log.Error(e.Message); }
        }
    }

    /// <summary>Applies the A/B values: the group, then the game's overrides (stored as their own layer of the configuration).</summary>
    public void OnRemoteConfig()
    {
        KivoConfig.Group = AbGroup(KivoConfig.Group);
        OnRemoteConfigRecieved();
        _abValuesApplied = true;
        ListenForRemoteValues(OnRemoteConfig);
    }

    /// <summary>Prepares a new player's profile.</summary>
    public abstract void OnFirstSession();

    /// <summary>The game's own A/B overrides.</summary>
    public abstract void OnRemoteConfigRecieved();
}
