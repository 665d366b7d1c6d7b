namespace Engine;

/// <summary>
/// Marks a type whose instances are shared objects (scene objects, components, assets): a field of it is written
/// as a reference inside templates and skipped in plain data, never copied by value. Inherited by subclasses.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class StoredByReferenceAttribute : Attribute;
