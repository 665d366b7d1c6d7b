namespace Engine;

/// <summary>Marks a static parameterless method to run at start-up, before the first scene loads.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class StartupHookAttribute : Attribute
{
    /// <summary>Lower runs first; equal orders run by type and method name.</summary>
    public int Order { get; set; }
}
