namespace Engine.Desktop;

/// <summary>Draws the UI canvases over the 3D view.</summary>
public sealed class UiRenderer : IDisposable
{
    readonly TextureCache _textures;

    public UiRenderer(TextureCache textures)
    {
        _textures = textures;
    }

    public void Render()
    {
        _ = _textures;
    }

    public void Dispose() { }
}
