using Engine;

namespace Kivo;

/// <summary>Base of every skin template (heroes and holes): how the skin is obtained and its shop picture.</summary>
public class Purchasable : Behaviour
{
    public enum Type
    {
        Gem = 0,
        ReachLevel = 1,
        Ads = 2,
    }

    public Sprite? sprite;
    public Type type = Type.Gem;
    public int gemPrice = 1000;
    public int minLevelRequired;

    /// <summary>The id the catalog created this copy with.</summary>
    public int Id { get; set; }
}
