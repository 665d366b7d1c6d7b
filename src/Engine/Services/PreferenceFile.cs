/*
 * Holds preferences in three dictionaries, one for each kind of value, and works from memory
 * between one lazy read of the file and explicit saves. Public reads and edits first go through
 * EnsureLoaded, which fills the dictionaries by way of Parse, or leaves them empty when the file
 * is missing or unusable. Setters and deletes change the dictionaries and raise the dirty flag;
 * Save turns them back into JSON through Serialize only when that flag is up. No lock guards this
 * state, so callers must keep to one thread at a time.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// A key-value store of ints, floats and strings kept in one JSON file:
/// <c>{"ints":{...},"floats":{...},"strings":{...}}</c>. A key holds one kind at a time. Loaded on
/// first access; changes stay in memory until <see cref="Save"/>, which writes atomically. A file
/// that does not parse is logged and kept aside, and the store starts empty.
/// </summary>
public sealed class PreferenceFile
{
    /// <summary>
    /// Ordinal keys are case-sensitive: "Level" and "level" are two entries.
    /// </summary>
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    /// <summary>
    /// _loaded means a read was attempted, not that it succeeded. _dirty is raised by edits and
    /// lowered only by a successful write.
    /// </summary>
    bool _loaded, _dirty;

    public PreferenceFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
    }

    public string Path { get; }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Whether the file was there but could not be read, so the preferences started empty.</summary>
    public bool StartedEmptyAfterDamage
    {
        get
        {
            EnsureLoaded();
            return _damaged;
        }
    }

    /// <summary>
    /// Set once, by KeepAsideAndStartEmpty; a missing file leaves it false, so a first start is not
    /// taken for damage.
    /// </summary>
    bool _damaged;

    /// <summary>
    /// Looks only among the ints: after SetFloat("a", 2f), GetInt("a") returns defaultValue, with
    /// no conversion.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return _floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        // Dropping the key from the other kinds first keeps it from being held twice. A key that
        // changes kind is then absent from _ints, so it passes the equality test below and is
        // stored.
        _floats.Remove(key); _strings.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        _ints.Remove(key); _strings.Remove(key);
        // Equals treats NaN as equal to NaN, where == does not; with ==, setting NaN again would
        // mark the store dirty each time.
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        // Null is stored as an empty string because Parse rejects a JSON null, and one such entry
        // would make the whole file count as damaged.
        value ??= string.Empty;
        _ints.Remove(key); _floats.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        // The single | runs all three removals, where || would stop at the first success. Deleting
        // an absent key leaves the dirty flag as it was.
        _dirty |= _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        // With an empty store but a file on disk, this still marks it dirty, so the next Save
        // replaces that file with empty sections.
        if (_ints.Count + _floats.Count + _strings.Count == 0 && !File.Exists(Path)) return;
        _ints.Clear(); _floats.Clear(); _strings.Clear();
        _dirty = true;
    }

    /// <summary>Writes pending changes. False (and logged) when the write failed; the old file then stays.</summary>
    public bool Save()
    {
        // A store that was never read has nothing to write, so it reports success without touching
        // the file.
        if (!_loaded || !_dirty) return true;
        try
        {
            AtomicFile.WriteAllBytes(Path, Serialize());
            // Cleared only after the write returns: a failed save leaves the changes pending and a
            // later Save tries again.
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("Can't save the preferences to " + Path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Preferences are a few small values: a file past this is none of ours.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    void EnsureLoaded()
    {
        if (_loaded) return;
        // Set before the read, so a missing or refused file is tried once per instance and not on
        // each access.
        _loaded = true;
        byte[] bytes;
        switch (RegularFile.TryRead(Path, MaxFileBytes, out var read, out var problem))
        {
            case RegularFile.ReadResult.Missing: return;
            case RegularFile.ReadResult.Refused:
                Log.Error("Can't read the preferences from " + Path + ": " + problem);
                KeepAsideAndStartEmpty();
                return;
            default: bytes = read!; break;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // Parse fills the dictionaries as it goes, so a failure halfway leaves earlier entries
            // behind; clearing them prevents a half-loaded store.
            _ints.Clear(); _floats.Clear(); _strings.Clear();
            Log.Error("The preferences file " + Path + " is damaged (" + e.Message + ")");
            KeepAsideAndStartEmpty();
        }
    }

    void KeepAsideAndStartEmpty()
    {
        _damaged = true;
        var aside = AtomicFile.KeepAside(Path);
        if (aside != null) Log.Warning("Kept the unreadable preferences as " + aside + "; starting with empty preferences");
    }

    /// <summary>
    /// Unknown sections are skipped, and so are lost at the next write. If a name repeats within a
    /// section, the last value wins.
    /// </summary>
    void Parse(byte[] bytes)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var doc = JsonDocument.Parse(bytes, options);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            switch (section.Name)
            {
                case "ints":
                    // GetInt32 throws on a fraction or a number outside the int range, such as 1.5
                    // or 3000000000, which rejects the whole file.
                    foreach (var p in Members(section)) _ints[p.Name] = p.Value.GetInt32();
                    break;
                case "floats":
                    foreach (var p in Members(section)) _floats[p.Name] = ReadFloat(p.Value);
                    break;
                case "strings":
                    foreach (var p in Members(section)) _strings[p.Name] = p.Value.GetString() ?? throw new FormatException("null string for " + p.Name);
                    break;
            }
        }
    }

    static JsonElement.ObjectEnumerator Members(JsonProperty section) =>
        section.Value.ValueKind == JsonValueKind.Object
            ? section.Value.EnumerateObject()
            : throw new FormatException($"\"{section.Name}\" is not an object");

    // Non-finite floats are stored as strings since JSON numbers cannot hold them.
    static float ReadFloat(JsonElement e) => e.ValueKind == JsonValueKind.String
        ? float.Parse(e.GetString()!, System.Globalization.CultureInfo.InvariantCulture)
        : e.GetSingle();

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer before ToArray runs, flushing its buffered JSON into
        // the stream; without that the bytes could be cut short.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in Sorted(_ints)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in Sorted(_floats))
            {
                // WriteNumber throws on NaN and the infinities, so they go out as invariant text
                // such as "NaN", which ReadFloat parses back under the same culture.
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in Sorted(_strings)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // Stable order keeps the file diff-friendly.
    static IEnumerable<KeyValuePair<string, T>> Sorted<T>(Dictionary<string, T> d) => d.OrderBy(p => p.Key, StringComparer.Ordinal);
}
