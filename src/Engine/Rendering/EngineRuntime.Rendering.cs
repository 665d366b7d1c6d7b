namespace Engine;

public sealed partial class EngineRuntime
{
    RenderWorld? _rendering;

    /// <summary>Renderers, lights and lighting settings of this runtime.</summary>
    public RenderWorld Rendering => _rendering ??= new RenderWorld();
}
