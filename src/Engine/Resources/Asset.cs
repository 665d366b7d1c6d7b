namespace Engine;

/// <summary>
/// Base of loadable assets (text, configuration, textures, sounds, meshes...). Loaded assets are shared:
/// every Load of the same path gives the same instance until it is unloaded.
/// </summary>
public abstract class Asset : EngineObject
{
    /// <summary>The path it was loaded from ("Configs/KivoConfig"); empty for assets made in code and for copies.</summary>
    public string ResourcePath { get; internal set; } = "";

    /// <summary>A copy is not the file's asset, so it does not claim its path.</summary>
    protected internal override EngineObject CreateCopy()
    {
        var copy = (Asset)base.CreateCopy();
        copy.ResourcePath = "";
        return copy;
    }
}
