using Engine;

namespace Vardek;

/// <summary>Helpers on scene objects: cloning with the source's name and place, component lookup, destruction, materials.</summary>
public static class SceneObjectEx
{
    /// <summary>A copy named like the source, under the same parent (local values kept) and with its local transform values.</summary>
    public static SceneObject Clone(this SceneObject self, bool copyParent = true, bool copyTransform = true)
    {
        ArgumentNullException.ThrowIfNull(self);
        var copy = EngineObject.Instantiate(self);
        copy.Name = self.Name;
        var parent = self.Transform.Parent;
        if (copyParent && parent != null) copy.Transform.SetParent(parent, false);
        if (copyTransform) copy.Transform.CopyValuesFrom(self.Transform);
        return copy;
    }

    public static T? Clone<T>(this SceneObject self, bool copyParent = true, bool copyTransform = true) where T : class
        => self.Clone(copyParent, copyTransform).GetComponent<T>();

    public static T? Clone<T>(this Component self, bool copyParent = true, bool copyTransform = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(self);
        return self.SceneObject.Clone(copyParent, copyTransform).GetComponent<T>();
    }

    /// <summary>Clones without the source's parent, then puts the copy under <paramref name="parent"/>.</summary>
    public static T? Clone<T>(this Component self, Transform? parent, bool worldPositionStays = false, bool copyTransform = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(self);
        var copy = self.SceneObject.Clone(false, copyTransform);
        copy.Transform.SetParent(parent, worldPositionStays);
        return copy.GetComponent<T>();
    }

    /// <summary>Own <typeparamref name="T"/>, else (when asked) the first among the descendants.</summary>
    public static T? GetComponent<T>(this Component self, bool includeChildren, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(self);
        var own = self.SceneObject.GetComponent<T>();
        if (own != null || !includeChildren) return own;
        return self.SceneObject.GetComponentInChildren<T>(includeInactive);
    }

    /// <summary>Detaches, deactivates and destroys the object (at the end of the frame).</summary>
    public static SceneObject DestroyNow(this SceneObject self)
    {
        ArgumentNullException.ThrowIfNull(self);
        self.Transform.DestroyNow();
        return self;
    }

    /// <summary>Re-binds the materials of every renderer below (inactive ones included) to the application's shaders.</summary>
    public static SceneObject RefreshMaterials(this SceneObject self)
    {
        ArgumentNullException.ThrowIfNull(self);
        foreach (var renderer in self.GetComponentsInChildren<Renderer>(true))
            foreach (var material in renderer.sharedMaterials)
                material?.RefreshMaterial();
        // UI graphics draw with the one material they hold; there is no separate material for rendering here.
        foreach (var graphic in self.GetComponentsInChildren<Graphic>(true))
            graphic.Material?.RefreshMaterial();
        return self;
    }

    /// <summary>Looks the material's shader up by name among the known shaders and assigns the one found.</summary>
    public static Material RefreshMaterial(this Material self)
    {
        ArgumentNullException.ThrowIfNull(self);
        if (string.IsNullOrEmpty(self.shaderName)) return self;
        var found = Shader.Find(self.shaderName);
        if (found != null) self.shader = found;
        return self;
    }
}
