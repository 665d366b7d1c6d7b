namespace Engine;

/// <summary>
/// What one game holds beyond its scenes that a phone keeps for the app: the random source, the preferences, the data
/// folders, the project settings, the device clock, the device services and id, the player's comfort settings, the
/// video decoder, the scene template loader and the resource folder. Each runtime owns one
/// (<see cref="EngineRuntime.Engine"/>) and the static facades (Random, PreferenceStore, DataFolders, DeviceClock,
/// ReducedMotion, Application.RunInBackground...) forward to the current runtime's: a fresh runtime starts with fresh
/// services. What must be in place before the first frame (the data folder, the seed) is given to the host at creation.
/// </summary>
public sealed class EngineServices
{
    /// <summary>The engine services of this flow's runtime.</summary>
    public static EngineServices Current => EngineRuntime.Current.Engine;

    /// <summary>Fresh services: an entropy-seeded random source and the default data folders, unless given here.</summary>
    public EngineServices(string? dataFolder = null, int? seed = null)
    {
        Random = new SeededRandom(seed ?? System.Random.Shared.Next());
        if (dataFolder != null) Folders.Override(dataFolder);
    }

    internal readonly SeededRandom Random;
    internal readonly DataFolderState Folders = new();
    internal PreferenceFile? Preferences;
    internal ProjectSettings? Settings;
    internal Func<DateTime>? Clock;
    internal IDeviceServices? Device;
    internal string? DeviceId;

    // the player's comfort settings, as a fresh install has them
    internal bool ReducedMotion;
    internal float TextSizeScale = 1f;
    internal int TextSizeScaleVersion;
    internal bool RunInBackground;

    // the default font has per-size caches that are not safe to share between threads: one per game
    internal Font? DefaultFont;
    internal bool DefaultFontTried;

    internal IVideoDecoder? VideoDecoder;
    internal Func<string, Scene, bool>? TemplateSceneLoader = BuiltInLoaders.LoadSceneTemplate;
    internal Action<Scene>? SceneLoaded;
    internal string? ResourceRoot;
    internal Action<string>? InterruptWrites;

    /// <summary>Puts both data folders under <paramref name="dir"/> (Cache = dir/cache); null returns to the defaults.</summary>
    public void OverrideDataFolder(string? dir) => Folders.Override(dir);

    /// <summary>Fixes the random source's seed so runs repeat.</summary>
    public void Seed(int seed) => Random.Reset(seed);

    /// <summary>The device services in use; the headless stand-in (it only logs) unless the host installs its own.</summary>
    public IDeviceServices DeviceServices
    {
        get => Device ??= new HeadlessDeviceServices();
        set => Device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Where <see cref="DeviceClock"/> reads from; null is the system clock.</summary>
    public Func<DateTime>? ClockSource
    {
        get => Clock;
        set => Clock = value;
    }
}
