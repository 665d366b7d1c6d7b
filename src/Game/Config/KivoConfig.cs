using Engine;
using Vardek;

namespace Kivo.Config;

/// <summary>
/// All tuning of the game ("Configs/KivoConfig"). The dynamic data is built in, replaced by the last
/// download saved on the device, and replaced again by each download that passes the checks of
/// <see cref="DynamicDataCheck"/>. Variant sections are picked by the player's group at every read;
/// the records come back by reference, so a change to one changes the configuration in use. Main thread.
/// </summary>
public sealed class KivoConfig : StaticConfig<KivoConfig>
{
    public const string GroupKey = "GlobalConfig.Group";
    public const string DebugModeKey = "GlobalConfigs.DebugMode";
    public const string DefaultAddress = "http://127.0.0.1:5080/";
    public const string DefaultDebugAccessCode = "7205316498";

    /// <summary>The server address given when the game was started (its --server option); wins over <see cref="address"/>.</summary>
    public static string? ServerOverride { get; set; }

    /// <summary>Base of the configuration download, the A/B values, analytics and relative video addresses; ends with "/".</summary>
    public string address = DefaultAddress;
    /// <summary>Service keys; no game code reads them.</summary>
    public ApiKeys apiKeys = new();
    /// <summary>The dynamic data in use.</summary>
    public DynamicData dynamicData = new();
    public StaticData staticData = new();
    /// <summary>Largest configuration download accepted, in bytes.</summary>
    public long maxConfigBytes = Http.DefaultMaxBytes;
    /// <summary>The code that switches debug mode on in the settings popup. Kept with the build, never downloaded.</summary>
    public string debugAccessCode = DefaultDebugAccessCode;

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
        var problem = FindProblem(parsed);
        if (problem != null)
        {
            Log.Warning("KivoConfig: refused a configuration, the previous one stays in use: " + problem);
            return false;
        }
        Instance.dynamicData = parsed;
        Save();
        return true;
    }

    /// <summary>The check the publisher server applies too, on the document as the game holds it.</summary>
    static string? FindProblem(DynamicData? data) => data == null ? DynamicDataCheck.FindProblem((CheckedDocument?)null) : DynamicDataCheck.FindProblem(JsonData.ToJson(data));

    /// <summary>
    /// <paramref name="url"/> as an absolute address: one given relative ("videos/hole-run.mp4") is on the server in
    /// use, so a configuration need not name the host it is served from.
    /// </summary>
    public static string OnServer(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https") return url;
        return Uri.TryCreate(Instance.address, UriKind.Absolute, out var server) && Uri.TryCreate(server, url, out var resolved) ? resolved.AbsoluteUri : url;
    }

    /// <summary>Saves the dynamic data in use as the asset's protected data.</summary>
    public static void Save() => SaveData(Instance.dynamicData);

    public override void OnInitialize()
    {
        if (!string.IsNullOrEmpty(ServerOverride)) address = ServerOverride;
        if (string.IsNullOrEmpty(address)) address = DefaultAddress;
        if (!address.EndsWith('/')) address += "/"; // the version is appended straight after it

        var builtIn = dynamicData ?? new DynamicData();
        var builtInProblem = FindProblem(builtIn);
        if (builtInProblem != null) Log.Error("KivoConfig: the built-in configuration is broken: " + builtInProblem);

        var saved = LoadData(builtIn);
        if (!ReferenceEquals(saved, builtIn) && FindProblem(saved) is { } savedProblem)
        {
            Log.Warning("KivoConfig: the saved configuration is refused, using the built-in one: " + savedProblem);
            saved = builtIn;
        }
        dynamicData = saved;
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
