using Engine;

namespace Kivo.Gameplay;

/// <summary>The game's physics layers by number; <see cref="Gem"/> is looked up by name in the project's settings.</summary>
public static class PhysicsLayer
{
    public const int Hero = 9;
    public const int Hole = 10;
    public const int Obstacle = 11;
    public const int Swallowed = 12;
    public const string GemLayerName = "Gem";

    /// <summary>The layer named "Gem" in the current game's settings; 0 (with a warning) when they name no such layer.</summary>
    /// <remarks>Read when the gem template loads, not per frame: the look-up is not kept, as each game has its own settings.</remarks>
    public static int Gem
    {
        get
        {
            int layer = LayerMask.NameToLayer(GemLayerName);
            if (layer >= 0) return layer;
            Log.Warning($"PhysicsLayer: no layer named \"{GemLayerName}\"; gems use layer 0");
            return 0;
        }
    }
}
