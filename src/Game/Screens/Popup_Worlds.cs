using Engine;
using Vardek;

namespace Kivo.Screens;

/// <summary>The worlds card: the road themes ahead. Nothing in the game opens it yet; it only shows itself.</summary>
public class Popup_Worlds : GameState
{
    public Button? closeButton;

    protected override void Start()
    {
        closeButton?.onClick.AddListener(Back);
        UiShowHide.ShowAll(Transform);
    }
}
