/*
 * Selects the value UiPlayModelView shows; its Run maps each member to a coroutine.
 */
namespace Kivo.Screens;

public partial class UiPlayModelView
{
    public enum Type
    {
        ProfileGems = 0,
        LevelName = 1,
        CollectedGems = 2,
        RewardGems = 3,
        UnlockedSkin = 4,
    }
}
