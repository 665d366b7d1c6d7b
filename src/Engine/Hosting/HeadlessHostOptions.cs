namespace Engine;

/// <summary>Settings of a <see cref="HeadlessHost"/>.</summary>
public sealed class HeadlessHostOptions
{
    public float FrameTime { get; set; } = 1f / 60f;
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public float Dpi { get; set; } = 160f;

    /// <summary>The game's engine services (fresh ones when null); <see cref="DataFolder"/> and <see cref="Seed"/> are applied to them.</summary>
    public EngineServices? Engine { get; set; }

    /// <summary>Where the game keeps its saved data (Cache = DataFolder/cache); null is the player's usual folders.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Fixes the game's random draws; null seeds them from the operating system.</summary>
    public int? Seed { get; set; }

    /// <summary>When set, an exception caught in a callback is thrown again from Step once the frame has finished.</summary>
    public bool RethrowCallbackExceptions { get; set; }
}
