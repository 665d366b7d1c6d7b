using Engine;

namespace Vardek;

/// <summary>Base of the singleton configuration assets found under "Configs/" by class name.</summary>
public abstract class StaticConfigBase : ConfigAsset
{
    /// <summary>Data version; part of the key of the asset's saved data, so raising it drops old saves.</summary>
    public int version = 1;

    /// <summary>Called once, right after the asset is loaded.</summary>
    public virtual void OnInitialize() { }
}
