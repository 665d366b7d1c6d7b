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
}
