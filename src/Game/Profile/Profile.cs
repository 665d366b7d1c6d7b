using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo;

/// <summary>
/// The player's progress and wallet, kept as one protected file ("Profile.Data"). Changes stay in memory;
/// <see cref="ProfileMono"/> writes them when the application pauses or quits. Main thread.
/// </summary>
public static partial class Profile
{
    public const string StorageKey = "Profile.Data";

    /// <summary>The profile in use.</summary>
    public static Data data = new();

    public static int Level { get => data.level; set => data.level = value; }
    public static int Sessions { get => data.sessions; set => data.sessions = value; }
    public static bool IsFirstSession => Sessions == 1;
    public static int Gems => data.gems;
    public static int Keys => data.keys;

    /// <summary>The selected hero; ownership is the caller's business.</summary>
    public static int Hero { get => data.heroId; set => data.heroId = value; }

    /// <summary>The selected hole; ownership is the caller's business.</summary>
    public static int Hole { get => data.holeId; set => data.holeId = value; }

    public static void EarnGems(int value)
    {
        if (value > 0) data.gems = Add(Gems, value);
    }

    /// <summary>False, with nothing changed, when the balance is short.</summary>
    public static bool SpendGems(int value)
    {
        if (value < 0 || Gems < value) return false; // a negative price would pay the player
        data.gems = Gems - value;
        return true;
    }

    public static void EarnKeys(int value)
    {
        if (value > 0) data.keys = Add(Keys, value);
    }

    /// <summary>False, with nothing changed, when the balance is short.</summary>
    public static bool SpendKeys(int value)
    {
        if (value < 0 || Keys < value) return false;
        data.keys = Keys - value;
        return true;
    }

    public static bool HasHero(int id) => data.heros.Contains(id);
    public static bool HasHole(int id) => data.holes.Contains(id);

    public static void AddHero(int id)
    {
        if (!HasHero(id)) data.heros.Add(id);
    }

    public static void AddHole(int id)
    {
        if (!HasHole(id)) data.holes.Add(id);
    }

    /// <summary>Gives a new player the preset's skins and gems. Saved with the next pause or quit.</summary>
    public static void StartFirstSession()
    {
        if (!IsFirstSession) return;
        var preset = KivoConfig.ProfilePreset;
        Level = 1;
        Hero = preset.heroId;
        Hole = preset.holeId;
        EarnGems(preset.gems);
        AddHero(preset.heroId);
        AddHole(preset.holeId);
    }

    public static void SaveLocal() => PlayerPrefsEx.SetObject(StorageKey, data);

    public static void LoadLocal() => data = Mend(PlayerPrefsEx.GetObject(StorageKey, data));

    public static void ResetLevels() => Level = 1;

    /// <summary>Wipes every stored thing and starts over with a fresh profile; the application is asked to quit.</summary>
    public static void Reset()
    {
        Application.Quit();
        PreferenceStore.DeleteAll();
        PlayerPrefsEx.ClearData();
        data = new Data();
        SaveLocal();
    }

    public static void Display() => Log.Info(JsonData.ToJson(data, indented: true));

    [StartupHook]
    static void OnRuntimeInitialized()
    {
        var holder = new SceneObject("Profile");
        EngineObject.DontDestroyOnLoad(holder);
        holder.AddComponent<ProfileMono>();
    }

    // A balance never wraps round to a negative number, however much is earned.
    static int Add(int balance, int value) => (int)Math.Min((long)balance + value, int.MaxValue);

    // A file written by hand or by an older build may carry nulls where lists belong.
    static Data Mend(Data loaded)
    {
        loaded.items ??= new List<Item>();
        loaded.heros ??= new List<int>();
        loaded.holes ??= new List<int>();
        return loaded;
    }
}
