using System.Collections;
using Engine;

namespace Vardek;

/// <summary>
/// The framework's base component: UI-rectangle shortcuts, a visibility flag, delayed destruction and delayed calls.
/// Delayed calls run on a timed routine of this component, in scaled time, so they pause with the game and die with
/// the component.
/// </summary>
public class Base : Behaviour
{
    /// <summary>Delays at or below this run at once, before <see cref="DelayCall"/> returns.</summary>
    public const float ImmediateDelay = 0.001f;

    /// <summary>The own transform as a UI rectangle, or null.</summary>
#pragma warning disable IDE1006 // the game's own name for it, which its code calls
    public RectTransform? rectTransform => Transform as RectTransform;
#pragma warning restore IDE1006

    /// <summary>The parent transform as a UI rectangle, or null.</summary>
#pragma warning disable IDE1006 // the game's own name for it, which its code calls
    public RectTransform? parentRectTransform => Transform.Parent as RectTransform;
#pragma warning restore IDE1006

    /// <summary>Whether the scene object is active by itself; writing activates or deactivates it.</summary>
    public virtual bool Visible
    {
        get => SceneObject.ActiveSelf;
        set => SceneObject.SetActive(value);
    }

    public void DestroySceneObject(float delay = 0f) => Destroy(SceneObject, delay);

    public void DestroyScript(float delay) => Destroy(this, delay);

    /// <summary>Runs <paramref name="callback"/> after <paramref name="seconds"/> of scaled time, or at once for 0.001 s or less.</summary>
    public void DelayCall(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (seconds > ImmediateDelay) StartRoutine(DelayRoutine(seconds, callback));
        else callback();
    }

    static IEnumerator DelayRoutine(float seconds, Action callback)
    {
        yield return new WaitForSeconds(seconds);
        callback();
    }
}
