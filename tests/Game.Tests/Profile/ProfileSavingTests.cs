/*
 * Checks when the profile and settings reach the disk and what a new launch reads back. Changes
 * are made through the static Profile and Settings, Host.Step ends the frame that saves them, and
 * a restart with fresh data shows what was really stored. Writes are counted by hooking the static
 * AtomicFile.InterruptForTests, which the constructor sets and Dispose puts back. A test that
 * counts takes the number first and compares the difference.
 */
using Engine;
using Kivo.Profiles;
using Vardek;

namespace Game.Tests.Profile;

using Profile = Kivo.Profiles.Profile;

/// <summary>Progress written as it is earned: once per frame that changed it, kept through a kill, never wrapping.</summary>
public class ProfileSavingTests : GameFixture
{
    /// <summary>
    /// Names of the temporary files written in this test's folder; both the hook and the count take
    /// its lock.
    /// </summary>
    readonly List<string> _writes = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the hook that was there
    /// before the test put in its own.
    /// </summary>
    readonly Action<string>? _previousSeam = AtomicFile.InterruptForTests;

    public ProfileSavingTests()
    {
        Profile.data = new Profile.Data();
        Settings.data = new Settings.Data();
        var folder = Path.GetFullPath(DataDir);
        // every atomic write passes this seam; only this test's folder counts
        AtomicFile.InterruptForTests = temp =>
        {
            if (temp.StartsWith(folder, StringComparison.Ordinal)) lock (_writes) _writes.Add(Path.GetFileName(temp));
        };
    }

    public override void Dispose()
    {
        // The hook is static, so leaving it in place would keep feeding this test's list from
        // later tests.
        AtomicFile.InterruptForTests = _previousSeam;
        base.Dispose();
    }

    int ProfileWrites()
    {
        // An atomic write passes under its temporary name, so the profile's file name plus the
        // suffix singles out its saves from those of other files.
        var name = Path.GetFileName(PlayerPrefsEx.ObjectPath(Profile.StorageKey)) + AtomicFile.TempSuffix;
        lock (_writes) return _writes.Count(w => w == name);
    }

    void Launch()
    {
        // Dropping the data in memory first means that whatever the launch shows was loaded by the
        // startup hooks.
        Profile.data = new Profile.Data();
        Host.Runtime.RunStartupHooks(typeof(Profile).Assembly);
        Host.Step();
    }

    /// <summary>As a kill: no pause, no quit handler; only what is on disk survives.</summary>
    void KillAndLaunch()
    {
        Restart();
        Launch();
    }

    [Fact]
    public void AWinsWorthOfChanges_IsWrittenOnceAtTheEndOfItsFrame_AndSurvivesAKill()
    {
        Launch();
        // Lets the saves caused by the launch itself finish before the count is taken.
        Host.Step(5);
        int before = ProfileWrites();

        Profile.EarnKeys(1);
        Profile.AddHero(4);
        Profile.EarnGems(30);
        Profile.LevelUp();
        Assert.True(Profile.HasUnsavedChanges);
        Host.Step();
        Assert.Equal(before + 1, ProfileWrites());
        Assert.False(Profile.HasUnsavedChanges);

        Host.Step(30); // nothing changed: nothing written
        Assert.Equal(before + 1, ProfileWrites());

        Assert.True(Profile.SpendGems(10));
        Profile.Hero = 4;
        Host.Step();
        Assert.Equal(before + 2, ProfileWrites());

        KillAndLaunch();
        // Level 1 went up once, one key was earned, and 30 gems less the 10 spent leave 20.
        Assert.Equal((2, 1, 20, 4), (Profile.Level, Profile.Keys, Profile.Gems, Profile.Hero));
        Assert.True(Profile.HasHero(4));
        Assert.Equal(2, Profile.Sessions);
    }

    [Fact]
    public void WritingTheSameValue_IsNoChange()
    {
        Launch();
        Host.Step();
        int before = ProfileWrites();
        // Setting the same level, earning nothing and a refused purchase must not ask for a save.
        // Of the two AddHero calls only the first can change anything.
        Profile.Level = Profile.Level;
        Profile.EarnGems(0);
        Assert.False(Profile.SpendGems(5));
        Profile.AddHero(1);
        Profile.AddHero(1);
        Host.Step();
        Assert.Equal(before + 1, ProfileWrites()); // the one new skin
    }

    [Fact]
    public void SettingsChanged_AreWrittenAtTheEndOfTheFrame()
    {
        new SceneObject("Settings").AddComponent<Settings>();
        Host.Step();
        Settings.Vibration = false;
        Host.Step();
        Restart();
        // Replaces the static data as well, so the old value cannot simply be read back from
        // memory.
        Settings.data = new Settings.Data();
        new SceneObject("Settings").AddComponent<Settings>();
        Assert.False(Settings.Vibration);
    }

    [Fact]
    public void CountersAtTheirLargestValue_StayThere()
    {
        Profile.Level = int.MaxValue;
        Profile.LevelUp();
        Assert.Equal(int.MaxValue, Profile.Level);
        Profile.Sessions = int.MaxValue;
        // Increments the stored counter directly, so the limit must hold in the counter itself and
        // not only in LevelUp or EarnGems.
        Profile.data.sessions++;
        Assert.Equal(int.MaxValue, Profile.Sessions);
        Profile.EarnGems(int.MaxValue);
        // Plain int addition of two largest values would wrap round to -2.
        Profile.EarnGems(int.MaxValue);
        Assert.Equal(int.MaxValue, Profile.Gems);
    }

    [Fact]
    public void TemporaryFilesOfInterruptedSaves_AreRemovedAtStart_AndNothingElse()
    {
        var keep = Path.Combine(DataDir, "keep.json");
        File.WriteAllText(keep, "{}");
        // One leftover lies in the data folder and one in a subfolder, so the clean-up has to go
        // deeper; keep.json lacks the suffix and must stay.
        var stale = new[] { Path.Combine(DataDir, "Profile.vardek" + AtomicFile.TempSuffix), Path.Combine(DataDir, "videos", "clip.mp4" + AtomicFile.TempSuffix) };
        Directory.CreateDirectory(Path.Combine(DataDir, "videos"));
        foreach (var file in stale) File.WriteAllText(file, "half");

        Launch();
        Assert.All(stale, f => Assert.False(File.Exists(f)));
        Assert.True(File.Exists(keep));
    }

    [Fact]
    public void ProfilePathThatCanBeNeitherReadNorWritten_IsToldOnce_AndIsNoFirstLaunch()
    {
        // A folder standing where the profile file belongs makes both reading and writing fail.
        Directory.CreateDirectory(PlayerPrefsEx.ObjectPath(Profile.StorageKey));
        using var log = Log.Capture();
        Launch();
        Host.Step(3);
        Assert.False(Profile.IsFirstSession);
        Assert.StartsWith(ProgressNotice.Prefix, ProgressNotice.Message);
        // Earning gems gives the profile another change to save, and the notice must still appear
        // only once in the log.
        Profile.EarnGems(5);
        Host.Step();
        Assert.Equal(1, log.Entries.Count(e => e.Message.StartsWith(ProgressNotice.Prefix, StringComparison.Ordinal)));

        KillAndLaunch();
        // The folder is still in the way after the relaunch, so the unreadable profile must again
        // not be taken for a new player's.
        Assert.False(Profile.IsFirstSession);
        Assert.True(Profile.HasHero(Profile.Hero)); // the preset's skins, so the road has a hero
    }
}
