using Engine;

using Kivo.Config;

namespace Kivo.Replays;

/// <summary>The hash of the tuning in use: the dynamic data as the game would save it, and the A/B group that picks its variants.</summary>
public static class ConfigurationHash
{
    public static string Compute()
    {
        using var h = new StateHasher();
        return h.Add(JsonData.ToJson(KivoConfig.DynamicData)).Add(KivoConfig.Group).Finish();
    }
}
