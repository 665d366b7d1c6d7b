namespace Engine;

public sealed partial class EngineRuntime
{
    ResourceCache? _resources;

    /// <summary>This runtime's loaded assets and templates.</summary>
    internal ResourceCache ResourceCache => _resources ??= new ResourceCache(this);
}
