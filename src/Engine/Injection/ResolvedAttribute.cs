namespace Engine;

/// <summary>
/// Marks a private field of a component that the runtime fills from its <see cref="ServiceContainer"/> when the
/// component is added, before Awake. Keep such fields private and unserialized (clones resolve their own), and
/// give them an initializer (`= null!`) so the compiler knows they are assigned.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ResolvedAttribute : Attribute
{
    /// <summary>When true a missing service leaves the field null instead of failing the add.</summary>
    public bool Optional { get; init; }
}
