namespace Engine;

/// <summary>
/// The scene's directional light: it shines along its transform's forward axis. The window lights with the first
/// enabled light (<see cref="RenderSettings.Sun"/>).
/// </summary>
public sealed class Light : Behaviour
{
    public Color color = new(1f, 0.96f, 0.88f);

    public float intensity = 1f;

    internal int slot = -1;

    internal override void OnComponentEnabled() => EngineRuntime.Current.Rendering.AddLight(this);

    internal override void OnComponentDisabled() => EngineRuntime.Current.Rendering.RemoveLight(this);
}
