namespace Engine;

/// <summary>
/// The per-application writable folders: <see cref="Persistent"/> for saved data and
/// <see cref="Cache"/> for what may be thrown away. Freedesktop locations under the product's
/// folder name; <c>--data-dir</c> (<see cref="Override"/>) moves both. Created on first use.
/// </summary>
public static class DataFolders
{
    /// <summary>The folder name under the XDG base folders.</summary>
    public const string ProductFolder = "PotholeRush";

    static readonly object Gate = new();
    static string? _overrideRoot;
    static string? _persistent, _cache;

    public static string Persistent
    {
        get
        {
            lock (Gate) return _persistent ??= Ensure(_overrideRoot ?? Path.Combine(XdgBase("XDG_DATA_HOME", ".local/share"), ProductFolder));
        }
    }

    /// <summary>The persistent folder once something has asked for it, else null (nothing is created).</summary>
    public static string? PersistentInUse
    {
        get
        {
            lock (Gate) return _persistent;
        }
    }

    public static string Cache
    {
        get
        {
            lock (Gate) return _cache ??= Ensure(_overrideRoot != null ? Path.Combine(_overrideRoot, "cache") : Path.Combine(XdgBase("XDG_CACHE_HOME", ".cache"), ProductFolder));
        }
    }

    /// <summary>Puts both folders under <paramref name="dir"/> (Cache = dir/cache); null returns to the defaults.</summary>
    public static void Override(string? dir)
    {
        lock (Gate)
        {
            _overrideRoot = string.IsNullOrWhiteSpace(dir) ? null : Path.GetFullPath(dir);
            _persistent = _cache = null;
        }
    }

    public static void ResetForTests() => Override(null);

    // The XDG rules: an unset, empty or relative variable means the default under the home folder.
    static string XdgBase(string variable, string homeRelative)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, homeRelative);
    }

    // A folder that cannot be made is reported once; the writes into it then fail and log on their own.
    static string Ensure(string dir)
    {
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Can't create the data folder " + dir + ": " + e.Message);
        }
        return dir;
    }
}
