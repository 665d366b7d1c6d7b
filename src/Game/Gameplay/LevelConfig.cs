using Engine;

namespace Kivo.Gameplay;

/// <summary>A hand-made level: (difficulty, index in that difficulty's folder) pairs in road order.</summary>
public class LevelConfig : ConfigAsset
{
    public List<Vector2Int> segments = new();
}
