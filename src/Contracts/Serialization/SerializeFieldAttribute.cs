namespace Engine;

/// <summary>Opts a private field into templates, configuration assets and data files.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
