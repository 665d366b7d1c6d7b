using Engine;

namespace Kivo.Services;

public static partial class KivoAnalytics
{
    /// <summary>Named events of the attribution service; names are 1 to 7 characters.</summary>
    public static class Metrix
    {
        public const int MaxNameLength = 7;

        /// <summary>The bound attribution service, or null: events then end after their name is checked.</summary>
#pragma warning disable IDE1006 // the game's own name for it
        public static IAttributionBridge? metrix { get => Current.metrix; set => Current.metrix = value; }
#pragma warning restore IDE1006

        public static void NewEvent(string eventName)
        {
            if (!Valid(eventName) || metrix == null) return;
            metrix.NewEvent(eventName);
        }

        public static void NewEvent(string eventName, Dictionary<string, string>? customAttributes)
        {
            if (!Valid(eventName) || metrix == null) return;
            metrix.NewEvent(eventName, ConvertDictionaryToMap(customAttributes));
        }

        /// <summary>The attributes as the service takes them, in the dictionary's order.</summary>
        public static IReadOnlyDictionary<string, string> ConvertDictionaryToMap(Dictionary<string, string>? parameters)
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            if (parameters == null) return map;
            foreach (var pair in parameters) map[pair.Key] = pair.Value ?? string.Empty;
            return map;
        }

        /// <summary>Binds the registered attribution service when it has a library behind it; the desktop has none.</summary>
        public static void GetJavaObject()
        {
            var bridge = GameServices.Current.Clients.Attribution;
            metrix = bridge.IsBound ? bridge : null;
        }

        static bool Valid(string? eventName)
        {
            if (string.IsNullOrEmpty(eventName)) return false;
            if (eventName.Length > MaxNameLength)
            {
                Log.Warning("Wrong metrix event: " + eventName);
                return false;
            }
            return true;
        }
    }
}
