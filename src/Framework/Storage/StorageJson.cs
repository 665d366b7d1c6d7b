using Engine;

namespace Vardek;

/// <summary>The storage's use of the engine's JSON serializer (stored fields by name, compact).</summary>
internal static class StorageJson
{
    public static string Write<T>(T value) => JsonData.ToJson(value, indented: false);

    public static bool TryRead<T>(string json, out T? value, out string? error)
    {
        var ok = JsonData.TryFromJson<T>(json, out var read, out var message);
        value = read;
        error = ok ? null : message;
        return ok;
    }

    /// <summary>A configuration asset from content/Resources; null (logged) when missing or broken.</summary>
    public static T? LoadConfig<T>(string resourcePath) where T : class
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Resources", resourcePath + ".json");
        if (!File.Exists(path))
        {
            Log.Error("Configuration asset " + resourcePath + " not found");
            return null;
        }
        try
        {
            if (TryRead<T>(File.ReadAllText(path), out var value, out var error) && value != null) return value;
            Log.Error("Configuration asset " + resourcePath + " can't be read: " + error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Configuration asset " + resourcePath + " can't be read: " + e.Message);
        }
        return null;
    }
}
