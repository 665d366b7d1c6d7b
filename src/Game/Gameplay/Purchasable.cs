using Engine;
using Vardek;

namespace Kivo.Gameplay;

/// <summary>Base of every skin template (heroes and holes): how the shop sells it and which id the catalog gave this copy.</summary>
public class Purchasable : Base
{
    /// <summary>How a skin is obtained.</summary>
    public enum Type
    {
        /// <summary>Bought with gems.</summary>
        Gem = 0,
        /// <summary>Given on reaching a level; never a random reward.</summary>
        ReachLevel = 1,
        /// <summary>Unlocked by watching an advertisement.</summary>
        Ads = 2,
    }

    /// <summary>The skin's picture in the shop.</summary>
    public Sprite? sprite;

    public Type type = Type.Gem;

    public int gemPrice = 1000;

    /// <summary>Level that unlocks a <see cref="Type.ReachLevel"/> skin.</summary>
    public int minLevelRequired;

    /// <summary>The id the catalog created this copy with (also when id 0's template stood in for it).</summary>
    public int Id { get; set; }
}
