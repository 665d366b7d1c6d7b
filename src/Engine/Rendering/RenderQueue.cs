namespace Engine;

/// <summary>Draw order bands: lower queues draw first; from <see cref="Transparent"/> on, back to front.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    /// <summary>Queues at or above this are blended and sorted back to front.</summary>
    public const int TransparentFrom = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}
