using Engine;

namespace Kivo.Screens;

public partial class Popup_Shop
{
    /// <summary>One tab: the look it has while focused, and the button it shows otherwise.</summary>
    [Serializable]
    public sealed class ShopTab
    {
        public SceneObject? focusedMode;
        public Button? notFocusedMode;

        public void SetFocused(bool focused)
        {
            focusedMode?.SetActive(focused);
            notFocusedMode?.SceneObject.SetActive(!focused);
        }
    }
}
