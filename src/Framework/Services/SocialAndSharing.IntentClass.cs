using Engine;

namespace Vardek;

public static partial class SocialAndSharing
{
    /// <summary>A view request like the phone's intents: an action, an address, and optionally the one app meant to handle it.</summary>
    public sealed class IntentClass
    {
        public const string ActionView = "android.intent.action.VIEW";

        public string? action;
        public string? data;
        /// <summary>The handling app's package; none leaves the choice to the system.</summary>
        public string? package;

        public IntentClass SetView(string packName, string uri)
        {
            action = ActionView;
            data = uri;
            if (packName != null && packName.Contains('.', StringComparison.Ordinal)) package = packName;
            return this;
        }

        /// <summary>Hands the address to the device; a refused or failed start is logged, never thrown.</summary>
        public IntentClass Start()
        {
            if (action != ActionView || string.IsNullOrEmpty(data))
            {
                Log.Warning("Nothing to start: the intent has no view address");
                return this;
            }
            if (!DeviceServices.Current.OpenUrl(data)) Log.Warning($"Could not open {SafeUrl.Describe(data)}");
            return this;
        }
    }
}
