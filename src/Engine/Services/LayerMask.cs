namespace Engine;

/// <summary>A set of physics layers, bit i for layer i. Converts to and from int.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public readonly bool Contains(int layer) => (uint)layer < ProjectSettings.LayerCount && (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The layer with that name in the project settings, or -1.</summary>
    public static int NameToLayer(string layerName) => ProjectSettings.Current.NameToLayer(layerName);

    /// <summary>The name of the layer, or the empty string when it has none.</summary>
    public static string LayerToName(int layer) => ProjectSettings.Current.LayerToName(layer);

    /// <summary>The mask of the named layers; names that are not layers are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override readonly string ToString() => "LayerMask(0x" + value.ToString("X8", System.Globalization.CultureInfo.InvariantCulture) + ")";
}
