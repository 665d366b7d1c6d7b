using System.Text;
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

    /// <summary>Why the last failed write failed (the error's message); empty until one fails.</summary>
    public static string LastSaveError { get; private set; } = string.Empty;

    /// <summary>Writes the object as a protected file at once; a failed write is logged, keeps the old file and gives false.</summary>
    public static bool SetObject<T>(string key, T value)
    {
        var json = StorageJson.Write(new ObjectData<T> { obj = value });
        return SaveData(EncryptName(key) + Extension, Core.Encrypt(Utf8.GetBytes(json)));
    }

    /// <summary>The full path of the protected file that holds <paramref name="key"/>.</summary>
    public static string ObjectPath(string key) => FullPath(EncryptName(key) + Extension);

    /// <summary>
    /// The stored object; else the older unwrapped form (a file named by the plain Base64 key); else
    /// <paramref name="defaultValue"/> itself. A current-form file that cannot be read or parsed is
    /// logged and moved aside, so no later save overwrites what might still be rescued.
    /// </summary>
    public static T GetObject<T>(string key, T defaultValue)
    {
        var fileName = EncryptName(key) + Extension;
        switch (Load(fileName, out var bytes))
        {
            case LoadResult.Loaded when bytes!.Length > 0:
                var text = Utf8.GetString(Core.Decrypt(bytes));
                if (StorageJson.TryRead<ObjectData<T>>(text, out var wrapped, out var error))
                    return wrapped!.obj is { } value ? value : defaultValue; // a stored null: the caller's default
                Log.Error($"Can't read file: {fileName} holds no stored object for \"{key}\" ({error})");
                KeepAside(fileName);
                break;
            case LoadResult.Failed:
                KeepAside(fileName);
                break;
        }

        // Older saves: the unwrapped object, named by the Base64 key ('/' makes sub-folders). Only read.
        var olderName = EncryptString(key) + Extension;
        if (Load(olderName, out bytes) == LoadResult.Loaded && bytes!.Length > 0)
        {
            var text = Utf8.GetString(Core.Decrypt(bytes));
            if (StorageJson.TryRead<T>(text, out var older, out var error) && older is not null) return older;
            Log.Error($"Can't read file: the older save of \"{key}\" does not parse ({error})");
        }
        return defaultValue;
    }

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
            if (!File.Exists(full)) return LoadResult.Missing;
            bytes = File.ReadAllBytes(full);
            return LoadResult.Loaded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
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
            if (!File.Exists(full)) return;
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
