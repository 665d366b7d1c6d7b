/*
 * Implements the scene node and the searches over the node tree. Each object owns a component list
 * and a transform; parent and child links run between transforms, while a scene lists its root
 * objects. Whether an object takes part in the running game is kept in live, which SetActive, the
 * template flag and Transform.SetParent bring up to date through RefreshLive and the runtime. New
 * components go through Attach, which links, injects and lists them before the runtime hears of
 * them, except transforms, which replace the existing one. The static finders walk the loaded
 * scenes of the current flow's runtime, so their results depend on the flow that calls them.
 */
namespace Engine;

/// <summary>
/// A node of the scene: a name, a layer, an active flag, a <see cref="Transform"/> and components.
/// <para>Templates: <see cref="CreateDetached"/> makes a template-only object (no scene, no callbacks) that template
/// loading fills with components and children; Instantiate of such a tree gives a normal live object in the active scene.</para>
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    /// <summary>
    /// Slot 0 holds the transform: the constructor adds it first, Attach only appends, and
    /// AddTransformComponent overwrites that slot. Searches return components in this order.
    /// </summary>
    internal readonly List<Component> components;
    internal Transform transform;
    internal Scene scene;
    internal bool activeSelf = true;
    /// <summary>
    /// Cached result of the activity rules, so ordinary objects need no walk up the parents. It
    /// starts true for a normal object and false for a template; later changes are left to
    /// EngineRuntime.UpdateLive.
    /// </summary>
    internal bool live;
    internal bool isTemplate;
    int _layer;

    /// <summary>Created in the active scene, active, with a Transform.</summary>
    public SceneObject(string name = "SceneObject") : this(name, false) { }

    /// <summary>
    /// The transform is linked by hand rather than through Attach, so it is neither injected nor
    /// announced to the runtime here. The object starts as a root of its scene, and Reattach relies
    /// on that: it takes a parentless object out of the scene's roots. On a flow without a runtime,
    /// reading Current makes one.
    /// </summary>
    SceneObject(string name, bool template, int componentCapacity = 4)
    {
        components = new List<Component>(componentCapacity);
        Name = name;
        var runtime = EngineRuntime.Current;
        isTemplate = template;
        transform = new Transform { sceneObject = this };
        components.Add(transform);
        scene = template ? runtime.Scenes.TemplateScene : runtime.Scenes.ActiveScene;
        scene.roots.Add(this);
        live = !template;
    }

    /// <summary>A template-only object: in no loaded scene, its components get no callbacks until it is instantiated.</summary>
    internal static SceneObject CreateDetached(string name) => new(name, true);

    /// <summary><see cref="CreateDetached(string)"/> with room for <paramref name="componentCapacity"/> components, the transform included.</summary>
    internal static SceneObject CreateDetached(string name, int componentCapacity) => new(name, true, Math.Max(componentCapacity, 1));

    /// <summary>Public form of <see cref="CreateDetached"/> for loaders outside the engine assembly.</summary>
    public static SceneObject CreateTemplateRoot(string name) => new(name, true);

    public Transform Transform => transform;

    public string Tag { get; set; } = "Untagged";

    /// <summary>0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The range is checked before anything is stored, so a rejected value leaves the old
            // layer in place.
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            if (value == _layer) return;
            _layer = value;
            // Colliders standing still are not looked at every step: they are told.
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Collider { actor: { } actor }) actor.World.Touched(actor);
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // A template starts with live false, so its answer comes from the activeSelf flags up
            // the chain: a child set active under a parent set inactive gives false.
            if (!isTemplate) return live;
            for (var t = transform; t != null; t = t.parent)
                if (!t.sceneObject.activeSelf) return false;
            return true;
        }
    }

    public Scene Scene => scene;

    /// <summary>Part of a loaded template: receives no callbacks. Set on a whole tree by template loading.</summary>
    public bool IsTemplate
    {
        get => isTemplate;
        internal set
        {
            if (isTemplate == value) return;
            isTemplate = value;
            RefreshLive();
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool active)
    {
        // Only the object's own flag is compared, so it can be changed while a parent is inactive.
        // Destroyed objects ignore the call.
        if (activeSelf == active || destroyed) return;
        activeSelf = active;
        RefreshLive();
    }

    /// <summary>
    /// A root has no parent to hold it back, so it counts as having a live one.
    /// </summary>
    internal bool ParentLive => transform.parent == null || transform.parent.sceneObject.live;

    internal void RefreshLive() => EngineRuntime.Current.UpdateLive(this, ParentLive);

    public T AddComponent<T>() where T : Component, new()
    {
        // Transform types must not reach Attach, which would append a second transform to the
        // list.
        if (typeof(Transform).IsAssignableFrom(typeof(T))) return (T)AddTransformComponent(typeof(T));
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type)) return AddTransformComponent(type);
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    /// <summary>
    /// The order matters: the owner is set and the services are injected before
    /// ComponentBecameLive, so the runtime receives a component that is linked, filled and listed.
    /// If injection throws, the component has not entered the list. On an object that is not live,
    /// the last step is skipped.
    /// </summary>
    internal void Attach(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"AddComponent on destroyed object {Name}");
        c.sceneObject = this;
        var runtime = EngineRuntime.Current;
        ComponentInjector.Inject(c, runtime.Services);
        components.Add(c);
        if (live) runtime.ComponentBecameLive(c);
    }

    Component AddTransformComponent(Type type)
    {
        // Asking for a type the current transform already satisfies returns that one, so asking
        // for Transform on an object with a RectTransform changes nothing.
        if (type.IsInstanceOfType(transform)) return transform;
        if (type != typeof(RectTransform) && !type.IsSubclassOf(typeof(RectTransform)))
            throw new ArgumentException($"{type.Name}: an object has exactly one transform", nameof(type));
        var rect = (RectTransform)Activator.CreateInstance(type)!;
        rect.sceneObject = this;
        // Takes over parent, sibling slot, children and local pose while the old transform is
        // still intact. The scene's roots need no change because they hold objects, not
        // transforms. References kept to the old transform are stale afterwards, since it is
        // marked destroyed.
        rect.ReplaceTransform(transform);
        components[0] = rect;
        transform.destroyed = true;
        transform = rect;
        return rect;
    }

    /// <summary>
    /// T may be an interface, as the test is a plain type match. The first match in list order
    /// wins, and disabled behaviours count too.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        AddOwn(results);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        AddOwn(list);
        return list.ToArray();
    }

    void AddOwn<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t) results.Add(t);
    }

    /// <summary>Self first, then depth-first through the children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, not just for itself.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(includeInactive, list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing, because the recursion shares one list; the public callers clear it
    /// or pass a new one.
    /// </summary>
    void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        AddOwn(results);
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
            children[i].sceneObject.CollectInChildren(includeInactive, results);
    }

    /// <summary>Self first, then the ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var so = t.sceneObject;
            // An inactive object is skipped but the climb goes on: from an inactive child of an
            // active panel, the panel's component is still found.
            if (!includeInactive && !so.ActiveInHierarchy) continue;
            var found = so.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Results run from this object outwards to the root; with no match the array is empty.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t != null; t = t.parent)
        {
            var so = t.sceneObject;
            if (!includeInactive && !so.ActiveInHierarchy) continue;
            so.AddOwn(list);
        }
        return list.ToArray();
    }

    /// <summary>Any active and enabled component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T? FindAnyObjectByType<T>() where T : class
    {
        foreach (var scene in EngineRuntime.Current.Scenes.LoadedScenes())
        {
            var roots = scene.roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FindIn<T>(roots[i]);
                if (found != null) return found;
            }
        }
        return null;
    }

    static T? FindIn<T>(SceneObject so) where T : class
    {
        if (!so.live) return null;
        var list = so.components;
        // Only a Behaviour can be disabled, so other components match on type alone.
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && (list[i] is not Behaviour b || b.Enabled)) return t;
        var children = so.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindIn<T>(children[i].sceneObject);
            if (found != null) return found;
        }
        return null;
    }

    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in EngineRuntime.Current.Scenes.LoadedScenes())
            foreach (var root in scene.roots)
                CollectAll(root, includeInactive, list);
        return list.ToArray();
    }

    static void CollectAll<T>(SceneObject so, bool includeInactive, List<T> results) where T : class
    {
        // includeInactive lifts two filters at once: objects that are not live and behaviours that
        // are disabled.
        if (!includeInactive && !so.live) return;
        foreach (var c in so.components)
            if (c is T t && (includeInactive || c is not Behaviour b || b.Enabled)) results.Add(t);
        foreach (var child in so.transform.children)
            CollectAll(child.sceneObject, includeInactive, results);
    }

    /// <summary>An active object by name, or a path "a/b/c" from a root.</summary>
    public static SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        foreach (var scene in EngineRuntime.Current.Scenes.LoadedScenes())
        {
            foreach (var root in scene.roots)
            {
                // For "a/b/c" the slash is at index 1: the root must be named "a", and "b/c" is
                // looked up below it by Transform.Find. If that finds nothing or an object that is
                // not live, the next root is tried, as several may share a name. Without a slash,
                // the name is searched at every depth.
                if (slash > 0)
                {
                    if (!root.live || root.Name != name[..slash]) continue;
                    var t = root.transform.Find(name[(slash + 1)..]);
                    if (t != null && t.sceneObject.live) return t.sceneObject;
                    continue;
                }
                var found = FindByName(root, name);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Depth-first, parent before children, so an earlier sibling's descendant wins over a later
    /// sibling of the same name. Subtrees that are not live are passed over.
    /// </summary>
    static SceneObject? FindByName(SceneObject so, string name)
    {
        if (!so.live) return null;
        if (so.Name == name) return so;
        foreach (var child in so.transform.children)
        {
            var found = FindByName(child.sceneObject, name);
            if (found != null) return found;
        }
        return null;
    }
}
