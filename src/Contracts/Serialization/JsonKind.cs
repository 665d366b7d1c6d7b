namespace Engine;

/// <summary>How the serializer stores a type.</summary>
internal enum JsonKind
{
    /// <summary>Not stored: fields of this type are skipped when writing and ignored when reading.</summary>
    Unsupported,
    Boolean,
    Integer,
    Single,
    Double,
    Decimal,
    Char,
    String,
    Enum,
    Nullable,
    /// <summary>System.Numerics vectors and quaternions: {"x","y","z","w"}.</summary>
    Vector,
    Array,
    List,
    Dictionary,
    /// <summary>A plain class or struct: its stored fields by name.</summary>
    Object,
    /// <summary>An engine object (scene object, component, asset): stored only by templates, as a reference.</summary>
    Reference,
}
