using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything the window draws in the 3D view. A renderer holds its materials; <see cref="material"/> gives
/// this renderer its own copy of the first one on first access, so changing it leaves other renderers alone.
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>Materials by sub-mesh; shared with other renderers.</summary>
    public Material?[] sharedMaterials = [];

    /// <summary>A soft dark disc is drawn on the road under the renderer.</summary>
    public bool castShadow = true;

    /// <summary>Order among transparent renderers at the same distance (higher draws later).</summary>
    public int sortingOrder;

    internal int slot = -1;
    bool _ownsMaterial;

#pragma warning disable IDE1006 // the engine's word as the game's code reads it: renderer.sharedMaterial
    public Material? sharedMaterial
#pragma warning restore IDE1006
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
            sharedMaterials[0] = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one the first time it is read.</summary>
#pragma warning disable IDE1006 // the engine's word as the game's code reads it: renderer.material
    public Material material
#pragma warning restore IDE1006
    {
        get
        {
            if (_ownsMaterial && sharedMaterials.Length > 0 && sharedMaterials[0] != null) return sharedMaterials[0]!;
            var source = sharedMaterial;
            var own = source != null ? new Material(source) { Name = source.Name + " (Instance)" } : new Material { Name = "Default (Instance)" };
            if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
            else sharedMaterials = (Material?[])sharedMaterials.Clone();
            sharedMaterials[0] = own;
            _ownsMaterial = true;
            return own;
        }
        set
        {
            sharedMaterial = value;
            _ownsMaterial = value != null;
        }
    }

    // The world box is worked out again only when the pose or the local box changed: most renderers stand still.
    Matrix4x4 _boundsPose;
    Bounds _boundsLocal, _boundsWorld;
    bool _boundsKnown;

    /// <summary>The world-space box around what is drawn.</summary>
    public virtual Bounds Bounds
    {
        get
        {
            var pose = Transform.LocalToWorldMatrix;
            var local = LocalBounds;
            if (_boundsKnown && pose == _boundsPose && local == _boundsLocal) return _boundsWorld;
            _boundsPose = pose;
            _boundsLocal = local;
            _boundsWorld = Bounds.Transform(local, pose);
            _boundsKnown = true;
            return _boundsWorld;
        }
    }

    /// <summary>The box around what is drawn, in the object's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The renderer draws this frame: live, enabled and with something to draw.</summary>
    public bool IsVisible => IsActiveAndEnabled && HasContent;

    protected virtual bool HasContent => true;

    internal override void OnComponentEnabled()
    {
        base.OnComponentEnabled();
        EngineRuntime.Current.Rendering.AddRenderer(this);
    }

    internal override void OnComponentDisabled()
    {
        base.OnComponentDisabled();
        EngineRuntime.Current.Rendering.RemoveRenderer(this);
    }

    internal override void CopyEngineStateFrom(Component source)
    {
        base.CopyEngineStateFrom(source);
        // A clone gets its own copy of an instanced material; shared ones stay shared.
        if (source is Renderer r && r._ownsMaterial && r.sharedMaterial != null)
        {
            sharedMaterials = (Material?[])sharedMaterials.Clone();
            sharedMaterials[0] = new Material(r.sharedMaterial);
            _ownsMaterial = true;
        }
    }
}
