using Engine;

namespace Vardek;

/// <summary>
/// One piece of run-time data per configuration asset, kept as a protected string under the asset's name
/// followed by its version: raising the version leaves older data behind, unread.
/// </summary>
public abstract partial class StaticConfig<T>
{
    /// <summary>Texts shorter than this were never written by <see cref="SaveData"/> and count as absent.</summary>
    public const int MinSavedLength = 6;

    /// <summary>The storage key of the asset's saved data: its name, then its version in decimal.</summary>
    public static string SavedDataKey => typeof(T).Name + Instance.version.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Stores the object's JSON, protected, under <see cref="SavedDataKey"/>. An object that can't be written is logged and nothing is stored.</summary>
    public static void SaveData(object data)
    {
        var key = SavedDataKey;
        if (!JsonData.TryToJson(data, out var json, out var error))
        {
            Log.Error($"{typeof(T).Name}: can't save its data: {error}");
            return;
        }
        PlayerPrefsEx.SetString(key, json);
    }

    /// <summary>
    /// A new object read from the saved data, or <paramref name="defauleObj"/> itself when there is none
    /// (absent or shorter than <see cref="MinSavedLength"/>) or when it does not read as a <typeparamref name="TData"/> (logged).
    /// </summary>
    public static TData LoadData<TData>(TData defauleObj)
    {
        var text = PlayerPrefsEx.GetString(SavedDataKey, string.Empty);
        if (text == null || text.Length < MinSavedLength) return defauleObj;
        if (JsonData.TryFromJson<TData>(text, out var value, out var error)) return value;
        Log.Warning($"{typeof(T).Name}: its saved data can't be read ({error}); using the default");
        return defauleObj;
    }
}
