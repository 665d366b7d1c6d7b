namespace Engine;

/// <summary>
/// Delivers an event to the live components of an object that implement a handler interface, or to the nearest
/// ancestor that has one. Walks component lists by index, so handlers may add or remove components.
/// </summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDragHandler = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> DragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> DropHandler = static (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> ScrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> SelectHandler = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> DeselectHandler = static (h, d) => h.OnDeselect(d);

    /// <summary>Sends to every live <typeparamref name="T"/> on <paramref name="target"/>; true when at least one got it.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        if (target == null || !target.IsAlive || !target.ActiveInHierarchy) return false;
        bool any = false;
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not T handler || !IsLive(list[i])) continue;
            any = true;
            try { functor(handler, data); }
            catch (Exception e) { Log.Exception(e, $"event handler on {target.Name}: "); }
        }
        return any;
    }

    /// <summary>Sends to the nearest object at or above <paramref name="root"/> that handles <typeparamref name="T"/>; returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler != null) Execute(handler, data, functor);
        return handler;
    }

    /// <summary>The nearest object at or above <paramref name="root"/> with a live <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (root == null || !root.IsAlive) return null;
        for (var t = root.Transform; t != null; t = t.Parent)
            if (CanHandle<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    public static bool CanHandle<T>(SceneObject so) where T : class, IEventSystemHandler
    {
        var list = so.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T && IsLive(list[i])) return true;
        return false;
    }

    static bool IsLive(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : c.IsAlive;
}
