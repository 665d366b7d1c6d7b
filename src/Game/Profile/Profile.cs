using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Kivo.Services;
using Vardek;

namespace Kivo.Profiles;

/// <summary>
/// The player's progress and wallet, kept as one protected file ("Profile.Data"). Every change of what the player
/// earned, spent or chose marks the profile; <see cref="ProfileMono"/> writes it once at the end of that frame (and
/// when the application pauses or quits), so a crash or a kill loses nothing already won. Main thread.
/// </summary>
public static partial class Profile
{
    public const string StorageKey = "Profile.Data";

    // Held by the game's services: a new game (or test) starts from a fresh one until it reads its file.
    static PlayerState Player => GameServices.Current.Player;

    /// <summary>The profile in use.</summary>
#pragma warning disable IDE1006 // the game's own name for it
    public static Data data { get => Player.Profile; set => Player.Profile = value; }
#pragma warning restore IDE1006

    public static int Level { get => data.level; set => Set(ref data.level, value); }
    public static int Sessions { get => data.sessions; set => Set(ref data.sessions, value); }
    public static bool IsFirstSession => Sessions == 1;
    public static int Gems => data.gems;
    public static int Keys => data.keys;

    /// <summary>The selected hero; ownership is the caller's business.</summary>
    public static int Hero { get => data.heroId; set => Set(ref data.heroId, value); }

    /// <summary>The selected hole; ownership is the caller's business.</summary>
    public static int Hole { get => data.holeId; set => Set(ref data.holeId, value); }

    /// <summary>Whether a change waits for the end-of-frame save.</summary>
    public static bool HasUnsavedChanges { get => Player.ProfileUnsaved; private set => Player.ProfileUnsaved = value; }

    /// <summary>Marks the profile for the end-of-frame save; for code that changes <see cref="data"/> directly.</summary>
    public static void Changed() => HasUnsavedChanges = true;

    /// <summary>One level up; at the last level the counter stays rather than wrapping to a negative level.</summary>
    public static void LevelUp() => Level = Add(Level, 1);

    public static void EarnGems(int value)
    {
        if (value > 0) Set(ref data.gems, Add(Gems, value));
    }

    /// <summary>False, with nothing changed, when the balance is short.</summary>
    public static bool SpendGems(int value)
    {
        if (value < 0 || Gems < value) return false; // a negative price would pay the player
        Set(ref data.gems, Gems - value);
        return true;
    }

    public static void EarnKeys(int value)
    {
        if (value > 0) Set(ref data.keys, Add(Keys, value));
    }

    /// <summary>False, with nothing changed, when the balance is short.</summary>
    public static bool SpendKeys(int value)
    {
        if (value < 0 || Keys < value) return false;
        Set(ref data.keys, Keys - value);
        return true;
    }

    public static bool HasHero(int id) => data.heros.Contains(id);
    public static bool HasHole(int id) => data.holes.Contains(id);

    public static void AddHero(int id)
    {
        if (HasHero(id)) return;
        data.heros.Add(id);
        Changed();
    }

    public static void AddHole(int id)
    {
        if (HasHole(id)) return;
        data.holes.Add(id);
        Changed();
    }

    /// <summary>Gives a new player the preset's skins and gems. Saved at the end of the frame.</summary>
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

    public static void SaveLocal()
    {
        HasUnsavedChanges = false;
        if (PlayerPrefsEx.SetObject(StorageKey, data)) return;
        ProgressNotice.Report(PlayerPrefsEx.LastSaveError);
    }

    public static void LoadLocal()
    {
        var occupied = ProfilePathOccupied();
        var loaded = PlayerPrefsEx.GetObject(StorageKey, data, out var copy, BrokenCounter);
        data = Mend(loaded);
        switch (copy)
        {
            case PlayerPrefsEx.StoredCopy.Previous:
                SaveDamageNotice.Report(SaveDamageNotice.ProgressRestored);
                Changed(); // the mended copy becomes the latest at once
                break;
            case PlayerPrefsEx.StoredCopy.Damaged:
                SalvageCounters(data);
                SaveDamageNotice.Report(SaveDamageNotice.ProgressPartlyLost);
                Changed();
                break;
            case PlayerPrefsEx.StoredCopy.Lost when !ProfilePathOccupied():
                // (something that can't be moved aside, a folder, is told by the failing save instead)
                SaveDamageNotice.Report(SaveDamageNotice.ProgressLost);
                break;
        }
        if (occupied && ProfilePathOccupied() && Sessions == 0) KeepReturningPlayer();
    }

    // A counter whose words disagree would read as 0: the whole copy counts as damaged.
    static string? BrokenCounter(Data d)
    {
        foreach (var (name, counter) in Counters(d))
        {
            if (!counter.IsIntact) return $"its {name} counter fails its check";
        }
        return null;
    }

    // No sound copy was left: each broken counter keeps the smaller of the values it may have held, and says so.
    static void SalvageCounters(Data d)
    {
        foreach (var (name, counter) in Counters(d))
        {
            if (counter.IsIntact) continue;
            var value = counter.Salvage();
            if (name == "level") value = Math.Max(value, 1);
            Log.Error($"Profile: the saved {name} failed its check; {value} was kept");
            switch (name)
            {
                case "sessions": d.sessions = value; break;
                case "level": d.level = value; break;
                case "gems": d.gems = value; break;
                case "keys": d.keys = value; break;
                case "heroId": d.heroId = value; break;
                default: d.holeId = value; break;
            }
        }
    }

    static (string Name, CryptoInt Counter)[] Counters(Data d) =>
        [("sessions", d.sessions), ("level", d.level), ("gems", d.gems), ("keys", d.keys), ("heroId", d.heroId), ("holeId", d.holeId)];

    // Something sits where the profile belongs and gives no profile (a folder, a file nobody may read or move):
    // this is no first launch, and the starting gems must not be granted again at every start.
    static void KeepReturningPlayer()
    {
        Log.Warning("Profile: the saved profile can't be read; this start is not treated as a first launch");
        Sessions = 1;
        var preset = KivoConfig.ProfilePreset;
        Hero = preset.heroId;
        Hole = preset.holeId;
        AddHero(preset.heroId);
        AddHole(preset.holeId);
    }

    static bool ProfilePathOccupied()
    {
        try
        {
            var path = PlayerPrefsEx.ObjectPath(StorageKey);
            return File.Exists(path) || Directory.Exists(path);
        }
        catch (ArgumentException) { return false; }
    }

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

    // after the analytics and video cache hooks, as when all three shared one namespace and ran by name
    [StartupHook(Order = 1)]
    static void OnRuntimeInitialized()
    {
        // before anything is read: half-written leftovers of a killed run only take room
        AtomicFile.RemoveStaleTemporaries(DataFolders.Persistent);
        var holder = new SceneObject("Profile");
        EngineObject.DontDestroyOnLoad(holder);
        holder.AddComponent<ProfileMono>();
    }

    // A balance never wraps round to a negative number, however much is earned.
    static int Add(int balance, int value) => (int)Math.Min((long)balance + value, int.MaxValue);

    static void Set(ref CryptoInt counter, int value)
    {
        if (counter.Value == value) return;
        counter = value;
        Changed();
    }

    // A file written by hand or by an older build may carry nulls where lists belong.
    static Data Mend(Data loaded)
    {
        loaded.items ??= new List<Item>();
        loaded.heros ??= new List<int>();
        loaded.holes ??= new List<int>();
        return loaded;
    }
}
