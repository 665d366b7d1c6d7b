namespace Engine;

/// <summary>
/// The current game's writable folders (held by its <see cref="EngineServices"/>): <see cref="Persistent"/> for saved data and
/// <see cref="Cache"/> for what may be thrown away. Freedesktop locations under the product's
/// folder name; <c>--data-dir</c> (<see cref="Override"/>) moves both. Created on first use.
/// </summary>
public static class DataFolders
{
    /// <summary>The folder name under the XDG base folders.</summary>
    public const string ProductFolder = "PotholeRush";

    static DataFolderState State => EngineRuntime.Current.Engine.Folders;

    public static string Persistent => State.Persistent;

    /// <summary>The persistent folder once something has asked for it, else null (nothing is created).</summary>
    public static string? PersistentInUse => EngineRuntime.Existing?.Engine.Folders.PersistentInUse;

    public static string Cache => State.Cache;

    /// <summary>Puts both folders under <paramref name="dir"/> (Cache = dir/cache); null returns to the defaults.</summary>
    public static void Override(string? dir) => State.Override(dir);

    // The XDG rules: an unset, empty or relative variable means the default under the home folder.
    internal static string XdgBase(string variable, string homeRelative)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, homeRelative);
    }

    // A folder that cannot be made is reported once; the writes into it then fail and log on their own.
    internal static string Ensure(string dir)
    {
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Can't create the data folder " + dir + ": " + e.Message);
        }
        return dir;
    }
}

/// <summary>One game's data folders (held by its <see cref="EngineServices"/>); any thread may ask.</summary>
sealed class DataFolderState
{
    readonly object _gate = new();
    string? _overrideRoot;
    string? _persistent, _cache;

    public string Persistent
    {
        get
        {
            lock (_gate) return _persistent ??= DataFolders.Ensure(_overrideRoot ?? Path.Combine(DataFolders.XdgBase("XDG_DATA_HOME", ".local/share"), DataFolders.ProductFolder));
        }
    }

    public string? PersistentInUse
    {
        get
        {
            lock (_gate) return _persistent;
        }
    }

    public string Cache
    {
        get
        {
            lock (_gate) return _cache ??= DataFolders.Ensure(_overrideRoot != null ? Path.Combine(_overrideRoot, "cache") : Path.Combine(DataFolders.XdgBase("XDG_CACHE_HOME", ".cache"), DataFolders.ProductFolder));
        }
    }

    public void Override(string? dir)
    {
        lock (_gate)
        {
            _overrideRoot = string.IsNullOrWhiteSpace(dir) ? null : Path.GetFullPath(dir);
            _persistent = _cache = null;
        }
    }
}
