using System.Runtime.CompilerServices;
using System.Numerics;

namespace Engine;

/// <summary>
/// Pose in the hierarchy. Matrices are row-vector (v * M) like System.Numerics; world values are cached
/// and recomputed on read after a change of this transform or an ancestor.
/// Euler angles are degrees, applied Z, then X, then Y (yaw last).
/// </summary>
public class Transform : Component
{
    internal Transform? parent;
    internal readonly List<Transform> children = new();
    private protected Vector3 localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    bool _dirty = true, _inverseDirty = true;

    /// <summary>
    /// This transform or an ancestor changed since the physics last read it, so the physics skips the pose of what
    /// stands still. Set whenever it is marked dirty: a subtree stays flagged until something reads it, which
    /// refreshes its ancestors too.
    /// </summary>
    internal bool movedSincePhysics = true;
    /// <summary>The physics actors standing on this transform (linked through NextOnTransform); told when it moves.</summary>
    internal PhysicsActor? physicsActors;
    Matrix4x4 _world = Matrix4x4.Identity, _worldInverse = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    Vector3 _lossyScale = Vector3.One;

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Normalized(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEulerDegrees(_localRotation);
        set => LocalRotation = FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => ToEulerDegrees(Rotation);
        set => Rotation = FromEulerDegrees(value);
    }

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_world, out _worldInverse)) _worldInverse = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldInverse;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Moves by <paramref name="delta"/>, in world axes or in this transform's own axes.</summary>
    public void Translate(Vector3 delta, bool worldSpace = false)
        => Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns about the own axes by Euler degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * FromEulerDegrees(eulerDegrees);

    /// <summary>Points +Z at <paramref name="worldTarget"/>, keeping +Y as near world up as it can.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var forward = worldTarget - Position;
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(forward, worldUp);
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == ancestor) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {newParent.Name}");
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }
        Reattach(newParent, -1);
        if (worldPositionStays)
        {
            Rotation = rot;
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
            Position = pos;
        }
        sceneObject.RefreshLive();
    }

    static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Moves the transform under <paramref name="newParent"/> (or to its scene's roots) without any pose or lifecycle work.</summary>
    internal void Reattach(Transform? newParent, int index)
    {
        var so = sceneObject;
        if (parent != null) RemoveFromEnd(parent.children, this);
        else RemoveFromEnd(so.scene.roots, so);
        parent = newParent;
        var scene = so.scene;
        if (newParent != null)
        {
            if (index < 0 || index > newParent.children.Count) newParent.children.Add(this);
            else newParent.children.Insert(index, this);
            scene = newParent.sceneObject.scene;
        }
        else
        {
            so.scene.roots.Add(so);
        }
        if (scene != so.scene) MoveToScene(scene);
        MarkDirty();
        OnParentChanged();
    }

    /// <summary>Hook for the UI toolkit: a new parent means a new layout.</summary>
    internal virtual void OnParentChanged() { }

    internal void MoveToScene(Scene scene)
    {
        var so = sceneObject;
        if (parent == null)
        {
            RemoveFromEnd(so.scene.roots, so);
            scene.roots.Add(so);
        }
        SetSceneRecursive(scene);
    }

    // Objects move soon after they were added (a clone's pieces, a new popup), and a scene holds hundreds of roots:
    // the search starts at the newest.
    static void RemoveFromEnd<T>(List<T> list, T item) where T : class
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    void SetSceneRecursive(Scene scene)
    {
        sceneObject.scene = scene;
        for (var i = 0; i < children.Count; i++) children[i].SetSceneRecursive(scene);
    }

    public int SiblingIndex
    {
        get => parent != null ? parent.children.IndexOf(this) : sceneObject.scene.roots.IndexOf(sceneObject);
        set
        {
            var list = parent != null ? parent.children : null;
            if (list != null)
            {
                list.Remove(this);
                list.Insert(Math.Clamp(value, 0, list.Count), this);
            }
            else
            {
                var roots = sceneObject.scene.roots;
                roots.Remove(sceneObject);
                roots.Insert(Math.Clamp(value, 0, roots.Count), sceneObject);
            }
            OnSiblingOrderChanged();
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Hook for the UI toolkit: draw order follows sibling order.</summary>
    internal virtual void OnSiblingOrderChanged() { }

    /// <summary>A descendant by relative path of names, "a/b/c".</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
                if (child.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Marks this transform and its subtree for recomputation.</summary>
    internal void MarkDirty()
    {
        if (!movedSincePhysics && physicsActors != null) PhysicsWorld.TransformMoved(physicsActors);
        movedSincePhysics = true;
        // A dirty transform always has a dirty subtree, so the walk can stop there.
        if (_dirty) return;
        _dirty = true;
        _inverseDirty = true;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    // Runs for every moved transform each frame: compiled optimised from the first frame on.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);
        if (parent != null)
        {
            parent.Refresh();
            _world = local * parent._world;
            _worldRotation = Normalized(parent._worldRotation * _localRotation);
            _lossyScale = parent._lossyScale * _localScale;
        }
        else
        {
            _world = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        _dirty = false;
        _inverseDirty = true;
    }

    /// <summary>Takes over the place of <paramref name="old"/>: parent, sibling slot, children, local pose.</summary>
    internal virtual void ReplaceTransform(Transform old)
    {
        parent = old.parent;
        if (parent != null) parent.children[parent.children.IndexOf(old)] = this;
        children.AddRange(old.children);
        foreach (var child in children) child.parent = this;
        old.children.Clear();
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _dirty = false;
        LocalPosition = old.localPosition;
        MarkDirty();
    }

    internal override void CopyEngineStateFrom(Component source)
    {
        if (source is not Transform t) return;
        localPosition = t.localPosition;
        _localRotation = t._localRotation;
        _localScale = t._localScale;
        MarkDirty();
    }

    static Quaternion Normalized(Quaternion q)
    {
        var l = q.LengthSquared();
        return l > 1e-12f && MathF.Abs(l - 1f) > 1e-6f ? Quaternion.Normalize(q) : q;
    }

    const float Deg = 180f / MathF.PI, Rad = MathF.PI / 180f;

    /// <summary>Rotation of Euler degrees applied Z, then X, then Y.</summary>
    public static Quaternion FromEulerDegrees(Vector3 degrees)
        => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Rad)
         * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Rad)
         * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Rad);

    /// <summary>Euler degrees (each in 0..360) of a rotation, inverse of <see cref="FromEulerDegrees"/>.</summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var r12 = 2f * (y * z - w * x);
        var r02 = 2f * (x * z + w * y);
        var r22 = 1f - 2f * (x * x + y * y);
        var r10 = 2f * (x * y + w * z);
        var r11 = 1f - 2f * (x * x + z * z);
        float ex, ey, ez;
        if (MathF.Abs(r12) < 0.99999f)
        {
            ex = MathF.Asin(-r12);
            ey = MathF.Atan2(r02, r22);
            ez = MathF.Atan2(r10, r11);
        }
        else
        {
            // Looking straight up or down: roll folds into yaw.
            var r00 = 1f - 2f * (y * y + z * z);
            var r20 = 2f * (x * z - w * y);
            ex = r12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            ey = MathF.Atan2(-r20, r00);
            ez = 0f;
        }
        return new Vector3(Wrap(ex * Deg), Wrap(ey * Deg), Wrap(ez * Deg));
    }

    static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 359.9995f ? 0f : d;
    }

    /// <summary>Rotation that turns +Z to <paramref name="forward"/> with +Y towards <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
