using System.Globalization;

using Kivo.Config;
using Kivo.Services;

namespace Kivo.Replays;

/// <summary>The A/B values the game reads from the analytics service's remote configuration, as one "key=value,..." line.</summary>
public static class AbValues
{
    /// <summary>The keys the game applies at start-up, the group first.</summary>
    public static IReadOnlyList<string> Keys => AbValueCheck.KnownFields;

    /// <summary>The remote values in use, or the group alone when none arrived.</summary>
    public static string Current()
    {
        var service = KivoAnalytics.Service;
        var parts = new List<string>();
        if (service.IsRemoteConfigsReady)
        {
            foreach (var key in Keys)
            {
                var value = service.GetRemoteConfigsValueAsString(key, "");
                if (!string.IsNullOrEmpty(value)) parts.Add(key + "=" + value);
            }
        }
        if (parts.Count == 0) parts.Add(KivoAnalytics.ABTest.GroupKey + "=" + KivoConfig.Group.ToString(CultureInfo.InvariantCulture));
        return string.Join(",", parts);
    }
}
