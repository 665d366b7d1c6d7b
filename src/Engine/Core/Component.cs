namespace Engine;

/// <summary>
/// A part of a scene object. Plain components get no lifecycle callbacks (see <see cref="Behaviour"/>);
/// engine subsystems (colliders, renderers, UI graphics) override the internal hooks to join and leave their worlds.
/// </summary>
public class Component : EngineObject
{
    internal SceneObject sceneObject = null!;

    /// <summary>Joined its subsystem: object active in the hierarchy (and, for behaviours, enabled).</summary>
    internal bool live;

    public SceneObject SceneObject => sceneObject;
    public Transform Transform => sceneObject.Transform;
    public int Layer => sceneObject.Layer;

    public override string Name
    {
        get => sceneObject?.Name ?? "";
        set { if (sceneObject != null) sceneObject.Name = value; }
    }

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => sceneObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => sceneObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>The component is now live: its object is active in the hierarchy (and, for behaviours, it is enabled).</summary>
    internal virtual void OnComponentEnabled() { }

    /// <summary>The component stopped being live (deactivated, disabled or about to be destroyed).</summary>
    internal virtual void OnComponentDisabled() { }

    /// <summary>The component is being destroyed (after <see cref="OnComponentDisabled"/> when it was live).</summary>
    internal virtual void OnComponentDestroyed() { }

    /// <summary>Copies engine-held state that is not a stored field (used by Instantiate).</summary>
    internal virtual void CopyEngineStateFrom(Component source) { }
}
