using Engine;

namespace Kivo.Gameplay;

/// <summary>The game's physics layers by number; <see cref="Gem"/> is looked up by name on first use.</summary>
public static class PhysicsLayer
{
    public const int Hero = 9;
    public const int Hole = 10;
    public const int Obstacle = 11;
    public const int Swallowed = 12;
    public const string GemLayerName = "Gem";

    static int _gem = -1;

    /// <summary>The layer named "Gem"; 0 (with a warning) when the project names no such layer.</summary>
    public static int Gem
    {
        get
        {
            if (_gem >= 0) return _gem;
            int layer = LayerMask.NameToLayer(GemLayerName);
            if (layer < 0)
            {
                Log.Warning($"PhysicsLayer: no layer named \"{GemLayerName}\"; gems use layer 0");
                layer = 0;
            }
            return _gem = layer;
        }
    }
}
