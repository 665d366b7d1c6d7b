using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;

namespace Vardek;

/// <summary>
/// Protected storage. Strings go into the preference store under a protected name; whole objects
/// go, as JSON wrapped in <see cref="ObjectData{T}"/> and ciphered by <see cref="Core"/>, into
/// files named <c>EncryptName(key) + ".vardek"</c> directly in the persistent data folder. Main thread.
/// </summary>
public static class PlayerPrefsEx
{
    public const string Extension = ".vardek";

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The stored wrapper: every object file holds <c>{"obj": ...}</c>.</summary>
    [Serializable]
    public sealed class ObjectData<T>
    {
        public T? obj;
    }

    /// <summary>UTF-8, ciphered, Base64.</summary>
    public static string EncryptString(string value) => Convert.ToBase64String(Core.Encrypt(Utf8.GetBytes(value ?? string.Empty)));

    /// <summary>The inverse of <see cref="EncryptString"/>; text that is not Base64 is logged and gives the empty string.</summary>
    public static string DecryptString(string value) => TryDecryptString(value, out var text) ? text : string.Empty;

    public static bool TryDecryptString(string value, out string text)
    {
        text = string.Empty;
        if (string.IsNullOrEmpty(value)) return true;
        var bytes = new byte[value.Length];
        if (!Convert.TryFromBase64String(value, bytes, out var length))
        {
            Log.Error("Can't decrypt a protected text: it is not Base64");
            return false;
        }
        text = Utf8.GetString(Core.Decrypt(bytes[..length]));
        return true;
    }

    /// <summary>
    /// A protected name of letters and digits, safe as a file name and preference key: the Base64 of
    /// <see cref="EncryptString"/> with '+', '/', '=' and '.' replaced by 'p', 's', 'e' and 'd'.
    /// </summary>
    public static string EncryptName(string value)
    {
        var name = EncryptString(value).ToCharArray();
        for (int i = 0; i < name.Length; i++)
        {
            name[i] = name[i] switch { '+' => 'p', '/' => 's', '=' => 'e', '.' => 'd', var ch => ch };
        }
        return new string(name);
    }

    public static void SetString(string key, string value) => PreferenceStore.SetString(EncryptName(key), EncryptString(value));

    /// <summary>The protected string, or <paramref name="defaultValue"/> when absent (or not decipherable).</summary>
    public static string GetString(string key, string defaultValue)
    {
        var stored = PreferenceStore.GetString(EncryptName(key), defaultValue);
        if (stored == defaultValue) return stored;
        return TryDecryptString(stored, out var text) ? text : defaultValue;
    }

    /// <summary>Why this game's last failed write failed (the error's message); empty until one fails.</summary>
    public static string LastSaveError
    {
        get => PerGame.Find<SaveErrors>()?.last ?? string.Empty;
        private set => PerGame.Get<SaveErrors>().last = value;
    }

    // Kept in the game's runtime services: a new game (or test) has seen no failed write.
    internal sealed class SaveErrors
    {
        public string last = string.Empty;
    }

    /// <summary>What <see cref="GetObject{T}(string, T, out StoredCopy, Func{T, string?})"/> found.</summary>
    public enum StoredCopy
    {
        /// <summary>Nothing stored: the default.</summary>
        None,
        /// <summary>The last save (or, when a save was cut short, the one before it, which is the last whole one).</summary>
        Latest,
        /// <summary>The last save was damaged; the generation before it was read instead.</summary>
        Previous,
        /// <summary>
        /// Every copy was damaged, but one parsed and only the caller's check found fault with it: that one, as it
        /// stands, for the caller to mend (the file itself is kept aside).
        /// </summary>
        Damaged,
        /// <summary>Every stored copy was damaged: the default, and the damaged files kept aside.</summary>
        Lost,
    }

    /// <summary>The largest protected object file read; anything bigger is no save of ours.</summary>
    public const long MaxObjectBytes = 4 * 1024 * 1024;

    /// <summary>The name of the generation kept before the current one.</summary>
    public const string PreviousSuffix = ".previous";

    /// <summary>
    /// Writes the object as a protected file at once, with a digest of its JSON beside it, and keeps the file it
    /// replaces as the previous generation. A failed write is logged, keeps the old file and gives false.
    /// </summary>
    public static bool SetObject<T>(string key, T value)
    {
        var obj = StorageJson.Write(value);
        var json = "{\"obj\":" + obj + ",\"sum\":\"" + Digest(obj) + "\"}";
        try
        {
            var name = EncryptName(key);
            AtomicFile.WriteAllBytes(FullPath(name + Extension), Core.Encrypt(Utf8.GetBytes(json)), FullPath(name + PreviousSuffix + Extension));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            LastSaveError = e.Message;
            Log.Error("Can't save the file: " + e.Message);
            return false;
        }
    }

    /// <summary>The full path of the protected file that holds <paramref name="key"/>.</summary>
    public static string ObjectPath(string key) => FullPath(EncryptName(key) + Extension);

    /// <summary>The stored object, or <paramref name="defaultValue"/> itself; see the overload that tells which copy was read.</summary>
    public static T GetObject<T>(string key, T defaultValue) => GetObject(key, defaultValue, out _);

    /// <summary>
    /// The stored object; when the last save is damaged (its digest disagrees, it does not parse, or
    /// <paramref name="damage"/> names a fault in it), the generation before it; else the older unwrapped form (a
    /// file named by the plain Base64 key); else <paramref name="defaultValue"/> itself. A damaged file is logged and
    /// moved aside, so no later save overwrites what might still be rescued.
    /// </summary>
    public static T GetObject<T>(string key, T defaultValue, out StoredCopy copy, Func<T, string?>? damage = null)
    {
        var name = EncryptName(key);
        T? salvage = default;
        var latest = ReadGeneration(key, name + Extension, damage, out var latestDamaged, ref salvage);
        if (latest is not null)
        {
            copy = StoredCopy.Latest;
            return latest;
        }
        var previous = ReadGeneration(key, name + PreviousSuffix + Extension, damage, out var previousDamaged, ref salvage);
        if (previous is not null)
        {
            if (latestDamaged) Log.Warning($"The save of \"{key}\" was damaged; the one before it was read instead");
            copy = latestDamaged ? StoredCopy.Previous : StoredCopy.Latest;
            return previous;
        }

        // Older saves: the unwrapped object, named by the Base64 key ('/' makes sub-folders). Only read.
        var olderName = EncryptString(key) + Extension;
        if (Load(olderName, out var bytes) == LoadResult.Loaded && bytes!.Length > 0)
        {
            var text = Utf8.GetString(Core.Decrypt(bytes));
            if (StorageJson.TryRead<T>(text, out var older, out var error) && older is not null)
            {
                copy = StoredCopy.Latest;
                return older;
            }
            Log.Error($"Can't read file: the older save of \"{key}\" does not parse ({error})");
        }
        if (salvage is not null)
        {
            copy = StoredCopy.Damaged;
            return salvage;
        }
        copy = latestDamaged || previousDamaged ? StoredCopy.Lost : StoredCopy.None;
        return defaultValue;
    }

    // One generation: null when missing (damaged = false) or damaged (logged, kept aside, damaged = true).
    static T? ReadGeneration<T>(string key, string fileName, Func<T, string?>? damage, out bool damaged, ref T? salvage)
    {
        damaged = false;
        switch (Load(fileName, out var bytes))
        {
            case LoadResult.Missing:
                return default;
            case LoadResult.Loaded when bytes!.Length == 0:
                return default; // an empty file is a missing one
            case LoadResult.Loaded:
                var problem = Unwrap(Utf8.GetString(Core.Decrypt(bytes)), out T? value);
                if (problem == null && value is not null && damage?.Invoke(value) is { } fault)
                {
                    problem = fault;
                    salvage ??= value;
                }
                if (problem == null) return value;
                Log.Error($"Can't read file: {fileName} holds no sound stored object for \"{key}\" ({problem})");
                break;
        }
        damaged = true;
        KeepAside(fileName);
        return default;
    }

    // The wrapper's obj, checked against its digest when the file carries one (saves before digests carry none).
    static string? Unwrap<T>(string text, out T? value)
    {
        value = default;
        string objText;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return "not a stored object";
            if (!document.RootElement.TryGetProperty("obj", out var obj)) return "no stored object in it";
            objText = obj.GetRawText();
            // a save holds obj and its digest, or (before digests) obj alone: any other member is a damaged name
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Name is not ("obj" or "sum")) return $"an unknown member \"{member.Name}\"";
            }
            if (document.RootElement.TryGetProperty("sum", out var sum)
                && (sum.ValueKind != JsonValueKind.String || sum.GetString() != Digest(objText)))
                return "its digest does not match";
        }
        catch (JsonException e) { return e.Message; }
        if (objText == "null") return null; // a stored null: the caller's default
        return StorageJson.TryRead(objText, out value, out var error) ? null : error;
    }

    // 64 bits of SHA-256 over the object's JSON: any damaged byte of the file changes it or the text it covers.
    static string Digest(string objText) => Convert.ToHexString(SHA256.HashData(Utf8.GetBytes(objText)), 0, 8);

    /// <summary>Writes bytes to a file under the persistent data folder, atomically. Errors are logged, not raised: false.</summary>
    public static bool SaveData(string path, byte[] data)
    {
        try
        {
            AtomicFile.WriteAllBytes(FullPath(path), data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            LastSaveError = e.Message;
            Log.Error("Can't save the file: " + e.Message);
            return false;
        }
    }

    /// <summary>The bytes of a file under the persistent data folder, or null when it is missing or unreadable (logged).</summary>
    public static byte[]? LoadData(string path) => Load(path, out var bytes) == LoadResult.Loaded ? bytes : null;

    /// <summary>
    /// Removes every file and folder in the persistent data and cache folders (the folders stay), and
    /// empties the preference store, whose file lives there too. Failed deletions are skipped.
    /// </summary>
    public static void ClearData()
    {
        var persistent = DataFolders.Persistent;
        var cache = DataFolders.Cache;
        PreferenceStore.DeleteAll(); // else the in-memory copy would write the file back on quit
        ClearFolder(persistent, keep: cache);
        ClearFolder(cache, keep: null);
    }

    enum LoadResult { Missing, Loaded, Failed }

    static LoadResult Load(string path, out byte[]? bytes)
    {
        bytes = null;
        try
        {
            var full = FullPath(path);
            if (RegularFile.LinkOnTheWay(DataFolders.Persistent, full) is { } link)
            {
                Log.Error($"Can't read file: {link} is a link or no folder; not followed");
                return LoadResult.Failed;
            }
            switch (RegularFile.TryRead(full, MaxObjectBytes, out bytes, out var problem))
            {
                case RegularFile.ReadResult.Missing: return LoadResult.Missing;
                case RegularFile.ReadResult.Loaded: return LoadResult.Loaded;
                default:
                    Log.Error($"Can't read file: {Path.GetFileName(full)}: {problem}");
                    return LoadResult.Failed;
            }
        }
        catch (ArgumentException e)
        {
            Log.Error("Can't read file: " + e.Message);
            return LoadResult.Failed;
        }
    }

    static void KeepAside(string path)
    {
        try
        {
            var full = FullPath(path);
            if (RegularFile.KindOf(full) is RegularFile.Kind.Missing or RegularFile.Kind.Folder) return;
            var aside = AtomicFile.KeepAside(full);
            if (aside != null) Log.Warning("Kept the unreadable file as " + Path.GetFileName(aside));
        }
        catch (ArgumentException) { }
    }

    // Relative to the persistent folder and never outside it: a key must not be able to reach other files.
    static string FullPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var root = Path.GetFullPath(DataFolders.Persistent);
        var full = Path.GetFullPath(root + "/" + path);
        var rootWithSlash = root.EndsWith('/') ? root : root + "/";
        if (!full.StartsWith(rootWithSlash, StringComparison.Ordinal))
            throw new ArgumentException("the path " + path + " leaves the data folder", nameof(path));
        return full;
    }

    static void ClearFolder(string folder, string? keep)
    {
        if (!Directory.Exists(folder)) return;
        var keepFull = keep == null ? null : Path.GetFullPath(keep).TrimEnd('/');
        foreach (var file in SafeList(() => Directory.GetFiles(folder)))
        {
            try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        foreach (var dir in SafeList(() => Directory.GetDirectories(folder)))
        {
            if (keepFull != null && Path.GetFullPath(dir).TrimEnd('/') == keepFull) continue; // the cache folder when it lies inside
            try { Directory.Delete(dir, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static string[] SafeList(Func<string[]> list)
    {
        try { return list(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }
}
