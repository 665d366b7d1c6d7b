using System.Globalization;
using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo.Services;

public static partial class KivoAnalytics
{
    /// <summary>A/B values from the analytics service's remote configuration, read at the moment of the call.</summary>
    public static class ABTest
    {
        public const string GroupKey = AbValueCheck.Group;
        public const int MaxGroup = 3;

        /// <summary>Called each time the remote configuration is ready; one slot, assigned.</summary>
        public static Action? OnRecieved { get => Current.onRecieved; set => Current.onRecieved = value; }

        /// <summary>The remote value, or <paramref name="defaultValue"/> until the remote configuration is ready.</summary>
        public static string Get(string key, string defaultValue)
        {
            var s = Service;
            if (!s.IsRemoteConfigsReady) return defaultValue;
            var value = s.GetRemoteConfigsValueAsString(key, defaultValue) ?? defaultValue;
            Log.Info(s.Name + " remote config: " + key + " = " + defaultValue + " ~> " + value);
            return value;
        }

        /// <summary>Empty or unparsable remote values give <paramref name="defaultValue"/>.</summary>
        public static int Get(string key, int defaultValue) =>
            Get(key, defaultValue.ToString(CultureInfo.InvariantCulture)).ToInt(defaultValue);

        public static float Get(string key, float defaultValue) =>
            Get(key, defaultValue.ToString(CultureInfo.InvariantCulture)).ToFloat(defaultValue);

        /// <summary>The remote A/B group, unclamped; reports the group (clamped to 0..3) as custom dimension 01.</summary>
        public static int GetGroup(int defaultValue)
        {
            int index = Get(GroupKey, defaultValue);
            int clamped = Math.Clamp(index, 0, MaxGroup);
            Service.SetCustomDimension01("group_" + clamped.ToString(CultureInfo.InvariantCulture));
            return index;
        }
    }
}
