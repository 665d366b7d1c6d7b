using Engine;
using Kivo.Gameplay;
using Kivo.Services;
using Vardek;

namespace Kivo.Config;

/// <summary>
/// All tuning of the game ("Configs/KivoConfig"). The dynamic data comes in layers, each kept apart: the built-in
/// one, the last download saved on the device, a fresh download that passes the checks of
/// <see cref="DynamicDataCheck"/> (it becomes the saved one), and the A/B values (<see cref="AbLayer"/>, stored
/// under their own key). The data in use is their merge: a copy of the newest download (else the built-in data)
/// with the A/B values set on it, so nothing done to it reaches a stored layer. Variant sections are picked by
/// the player's group at every read; the records come back by reference, so a change to one changes the
/// configuration in use. Main thread.
/// </summary>
public sealed class KivoConfig : StaticConfig<KivoConfig>
{
    public const string GroupKey = "GlobalConfig.Group";
    public const string DebugModeKey = "GlobalConfigs.DebugMode";
    public const string DefaultAddress = "http://127.0.0.1:5080/";
    public const string DefaultDebugAccessCode = "7205316498";
    /// <summary>Where the A/B layer is stored, apart from the saved download.</summary>
    public const string AbValuesKey = "KivoConfig.AbValues";

    /// <summary>The server address given when the game was started (its --server option); wins over <see cref="address"/>.</summary>
    public static string? ServerOverride
    {
        // a runtime nobody composed (a bare engine reading the asset) was given no server
        get => GameServices.Existing?.ServerOverride;
        set => GameServices.Current.ServerOverride = value;
    }

    /// <summary>Base of the configuration download, the A/B values, analytics and relative video addresses; ends with "/".</summary>
    public string address = DefaultAddress;
    /// <summary>Service keys; no game code reads them.</summary>
    public ApiKeys apiKeys = new();
    /// <summary>The dynamic data in use: the merge of the layers below. In the asset, the built-in layer.</summary>
    public DynamicData dynamicData = new();
    public StaticData staticData = new();
    /// <summary>Largest configuration download accepted, in bytes.</summary>
    public long maxConfigBytes = Http.DefaultMaxBytes;
    /// <summary>The code that switches debug mode on in the settings popup. Kept with the build, never downloaded.</summary>
    public string debugAccessCode = DefaultDebugAccessCode;

    DynamicData _builtIn = new();
    DynamicData? _savedDownload, _freshDownload;
    AbLayer _abValues = new();

    /// <summary>The configuration the game ships with, as read from the asset.</summary>
    public static DynamicData BuiltIn => Instance._builtIn;
    /// <summary>The download an earlier start saved, or null.</summary>
    public static DynamicData? SavedDownload => Instance._savedDownload;
    /// <summary>The download accepted since this start, or null.</summary>
    public static DynamicData? FreshDownload => Instance._freshDownload;
    /// <summary>The A/B values laid over the downloads (a copy).</summary>
    public static AbLayer AbLayer => Instance._abValues.Copy();

    public static ApiKeys ApiKeys => Instance.apiKeys;
    public static DynamicData DynamicData => Instance.dynamicData;
    public static StaticData StaticData => Instance.staticData;
    public static Update Update => Instance.dynamicData.update ??= new Update();
    public static Socials Socials => Instance.dynamicData.socials ??= new Socials();

    public static Gameplay Gameplay => Select(ref Instance.dynamicData.gameplay, "gameplay");
    public static Difficulty Difficulty => Select(ref Instance.dynamicData.difficulty, "difficulty");
    public static Combo Combo => Select(ref Instance.dynamicData.combo, "combo");
    public static Shop Shop => Select(ref Instance.dynamicData.shop, "shop");
    public static Rewards Rewards => Select(ref Instance.dynamicData.rewards, "rewards");
    public static AdPlaces AdPlaces => Select(ref Instance.dynamicData.advertises, "advertises");
    public static ProfilePreset ProfilePreset => Select(ref Instance.dynamicData.profilePreset, "profilePreset");
    public static Notifications Notifications => Select(ref Instance.dynamicData.notification, "notification");
    public static DailyReward DailyReward => Select(ref Instance.dynamicData.dailyReward, "dailyReward");

    public static AdZones AdZones => Instance.staticData.adZones;
    public static MetrixEvents Metrix => Instance.staticData.metrix;

    /// <summary>The debug access code of this build.</summary>
    public static string DebugAccessCode => Instance.debugAccessCode ?? string.Empty;

    /// <summary>Whether the text is exactly the debug access code (an empty code opens nothing).</summary>
    public static bool IsDebugAccessCode(string? text)
    {
        var code = DebugAccessCode;
        return code.Length > 0 && string.Equals(text, code, StringComparison.Ordinal);
    }

    /// <summary>The player's A/B group, read from the preference store at every use.</summary>
    public static int Group
    {
        get => PreferenceStore.GetInt(GroupKey, 0);
        set => PreferenceStore.SetInt(GroupKey, value);
    }

    /// <summary>Stored at once; switching it shows or removes the debug console.</summary>
    public static bool DebugMode
    {
        get => PreferenceStore.GetInt(DebugModeKey, 0) > 0;
        set
        {
            PreferenceStore.SetInt(DebugModeKey, value ? 1 : 0);
            Vardek.Console.OnSwitchOff = SwitchDebugOff;
            Vardek.Console.Enabled = value;
        }
    }

    /// <summary>
    /// Replaces the dynamic data as a whole with a downloaded text and saves it. A text that does not parse,
    /// or that carries values the game cannot run with, is refused with a warning: false, nothing changes.
    /// </summary>
    public static bool SetData(string? json)
    {
        try
        {
            return TrySetData(json);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // whatever a server sends, the download's caller hears false and the game goes on
            Log.Warning("KivoConfig: ignored a configuration that could not be read (" + e.GetType().Name + ": " + e.Message + ")");
            return false;
        }
    }

    static bool TrySetData(string? json)
    {
        if (!JsonData.TryFromJson<DynamicData>(json, out var parsed, out var error))
        {
            Log.Warning("KivoConfig: ignored a configuration that does not parse (" + (json == null ? "no text" : error) + ")");
            return false;
        }
        // the publisher server applies the same check to the text it serves
        var problem = DynamicDataCheck.FindProblem(parsed);
        if (problem != null)
        {
            Log.Warning("KivoConfig: refused a configuration, the previous one stays in use: " + problem);
            return false;
        }
        var config = Instance;
        config._freshDownload = parsed;
        config.dynamicData = config.Merge();
        Save();
        return true;
    }

    /// <summary>
    /// Takes the A/B values received (null: none usable for that field, the earlier one stays), stores them under
    /// <see cref="AbValuesKey"/> and sets them on the data in use. The saved download is left as it was.
    /// </summary>
    public static void SetAbValues(float? speed, Difficulty.Mode? levelMode)
    {
        if (speed == null && levelMode == null) return;
        var config = Instance;
        if (speed != null) config._abValues.speed = speed;
        if (levelMode != null) config._abValues.levelMode = (int)levelMode;
        config.ApplyAbValues(config.dynamicData);
        SaveAbValues();
    }

    /// <summary>Stores the A/B layer under its own key.</summary>
    public static void SaveAbValues() => PlayerPrefsEx.SetString(AbValuesKey, JsonData.ToJson(Instance._abValues));

    // The newest download, else the built-in data, copied so the layer itself stays as it was read; then the A/B values.
    DynamicData Merge()
    {
        var document = _freshDownload ?? _savedDownload ?? _builtIn;
        var merged = JsonData.FromJson<DynamicData>(JsonData.ToJson(document)) ?? new DynamicData();
        ApplyAbValues(merged);
        return merged;
    }

    void ApplyAbValues(DynamicData data)
    {
        if (_abValues.IsEmpty) return;
        _abValues.ApplyTo(Select(ref data.gameplay, "gameplay"), Select(ref data.difficulty, "difficulty"));
    }

    static AbLayer LoadAbValues()
    {
        var text = PlayerPrefsEx.GetString(AbValuesKey, string.Empty);
        if (string.IsNullOrEmpty(text)) return new AbLayer();
        if (!JsonData.TryFromJson<AbLayer>(text, out var values, out var error))
        {
            Log.Warning("KivoConfig: the saved A/B values can't be read (" + error + "); none are applied");
            return new AbLayer();
        }
        if (values.FindProblem() is { } problem)
        {
            Log.Warning("KivoConfig: the saved A/B values are refused, none are applied: " + problem);
            return new AbLayer();
        }
        return values;
    }

    /// <summary>
    /// <paramref name="url"/> as an absolute address: one given relative ("videos/hole-run.mp4") is on the server in
    /// use, so a configuration need not name the host it is served from.
    /// </summary>
    public static string OnServer(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https") return url;
        return Uri.TryCreate(Instance.address, UriKind.Absolute, out var server) && Uri.TryCreate(server, url, out var resolved) ? resolved.AbsoluteUri : url;
    }

    /// <summary>Saves the newest download as the asset's protected data; with none, nothing is stored.</summary>
    public static void Save()
    {
        var config = Instance;
        if ((config._freshDownload ?? config._savedDownload) is { } download) SaveData(download);
    }

    public override void OnInitialize()
    {
        if (!string.IsNullOrEmpty(ServerOverride)) address = ServerOverride;
        if (string.IsNullOrEmpty(address)) address = DefaultAddress;
        if (!address.EndsWith('/')) address += "/"; // the version is appended straight after it

        var builtIn = dynamicData ?? new DynamicData();
        var builtInProblem = DynamicDataCheck.FindProblem(builtIn);
        if (builtInProblem != null) Log.Error("KivoConfig: the built-in configuration is broken: " + builtInProblem);

        var saved = LoadData(builtIn);
        if (!ReferenceEquals(saved, builtIn) && DynamicDataCheck.FindProblem(saved) is { } savedProblem)
        {
            Log.Warning("KivoConfig: the saved configuration is refused, using the built-in one: " + savedProblem);
            saved = builtIn;
        }
        _builtIn = builtIn;
        _savedDownload = ReferenceEquals(saved, builtIn) ? null : saved;
        _freshDownload = null;
        _abValues = LoadAbValues();
        dynamicData = Merge();
        Vardek.Console.OnSwitchOff = SwitchDebugOff;
        if (DebugMode) Vardek.Console.Enabled = true;
    }

    // the console's off button: debug mode ends, and with it the console
    static void SwitchDebugOff() => DebugMode = false;

    /// <summary>The group's entry (a negative group counts from the end); an empty list gets a default entry.</summary>
    static T Select<T>(ref List<T> list, string section) where T : class, new()
    {
        if (list == null || list.Count == 0)
        {
            Log.Warning("KivoConfig: the " + section + " section has no variant; using defaults");
            list ??= new List<T>();
            list.Add(new T());
        }
        int index = VariantIndex(Group, list.Count);
        var variant = list[index];
        if (variant == null)
        {
            Log.Warning("KivoConfig: variant " + index + " of " + section + " is empty; using defaults");
            list[index] = variant = new T();
        }
        return variant;
    }

    /// <summary>The group modulo the count, always in 0..count-1.</summary>
    public static int VariantIndex(int group, int count)
    {
        int index = group % count;
        return index < 0 ? index + count : index;
    }
}
