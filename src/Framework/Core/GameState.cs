namespace Vardek;

/// <summary>
/// A screen: the component on the root of a screen template ("Menus/" + class name). States replace each other;
/// popups stack above the current state. The game manager opens, attaches and closes them.
/// </summary>
public abstract class GameState : Base
{
    /// <summary>Hides every show/hide element of the screen; the seconds to wait before destroying it.</summary>
    public virtual float PreClose() => UiShowHide.HideAll(Transform);

    /// <summary>The back key's effect on this screen: by default one back step of the manager from here.</summary>
    public virtual void Back() => GameManager.Game.Back(this);

    /// <summary>Names the screen's object after its class (what the template editor does).</summary>
    public virtual void Reset() => SceneObject.Name = GetType().Name;
}
