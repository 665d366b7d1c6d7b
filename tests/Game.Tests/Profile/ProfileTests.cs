/*
 * Exercises the static player profile: session counting, balances, owned skins, the stored file, a
 * damaged file, a reset, and the saving of settings. Profile state sits in the static
 * Profile.data, so the constructor replaces it, and xUnit builds a new instance for each test
 * case. Tests of stored data go through Launch, which empties that static, runs the start-up hooks
 * and steps once, or through Relaunch, which restarts the host first. What was not saved before a
 * Relaunch is therefore lost.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Kivo.Config;
using Kivo.Profiles;
using Vardek;

namespace Game.Tests.Profile;

using Core = Vardek.Core;
using Profile = Kivo.Profiles.Profile;

public class ProfileTests : GameFixture
{
    public ProfileTests() => Profile.data = new Profile.Data();

    /// <summary>A launch: the profile starts from nothing in memory and the start-up hook loads it.</summary>
    void Launch()
    {
        // Must come before the hooks: values left in memory by the previous run would otherwise
        // pass for values read from storage.
        Profile.data = new Profile.Data();
        Host.Runtime.RunStartupHooks(typeof(Profile).Assembly);
        Host.Step();
    }

    void Relaunch()
    {
        Restart();
        Launch();
    }

    [Fact]
    public void FirstLaunch_CountsOneSession_AndTheFirstSessionGrantsThePreset()
    {
        Launch();
        Assert.Equal(1, Profile.Sessions);
        Assert.True(Profile.IsFirstSession);
        Assert.NotNull(SceneObject.Find("Profile"));

        Profile.StartFirstSession();
        var preset = KivoConfig.ProfilePreset;
        Assert.Equal(1, Profile.Level);
        Assert.Equal(preset.gems, Profile.Gems);
        Assert.Equal((preset.heroId, preset.holeId), (Profile.Hero, Profile.Hole));
        Assert.True(Profile.HasHero(preset.heroId) && Profile.HasHole(preset.holeId));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    public void SecondLaunch_AfterPauseOrQuit_KeepsTheProfile_AndIsNoFirstSession(string how)
    {
        Launch();
        Profile.StartFirstSession();
        Profile.Level = 7;
        // No explicit save is made, so the pause or quit itself has to write level 7 for the
        // relaunch to find it.
        if (how == "pause") Host.Pause(); else Host.Quit();

        Relaunch();
        Assert.Equal(2, Profile.Sessions);
        Assert.False(Profile.IsFirstSession);
        Assert.Equal(7, Profile.Level);
        // Read before the call, so the check holds whatever amount the preset grants: in session 2
        // StartFirstSession must change neither level nor gems.
        var gems = Profile.Gems;
        Profile.StartFirstSession();
        Assert.Equal((7, gems), (Profile.Level, Profile.Gems));
    }

    [Fact]
    public void ResumeAlone_SavesNothing()
    {
        Launch();
        Profile.Level = 9;
        // A resume without a pause must not write, so level 9 is dropped and the relaunch reads
        // level 1.
        Host.Resume();
        Relaunch();
        Assert.Equal(1, Profile.Level);
    }

    [Theory]
    [InlineData(10, 10, true, 0)]
    [InlineData(10, 11, false, 10)]
    [InlineData(10, 0, true, 10)]
    [InlineData(10, -5, false, 10)] // a negative price must not pay the player
    [InlineData(0, 1, false, 0)]
    public void Spend_NeverGoesBelowZero(int balance, int price, bool paid, int left)
    {
        // Set directly, not through EarnGems, so the row's balance is exact. Both currencies take
        // the same price and must agree: with 10 held, a price of 11 is refused and leaves 10.
        Profile.data.gems = balance;
        Profile.data.keys = balance;
        Assert.Equal(paid, Profile.SpendGems(price));
        Assert.Equal(paid, Profile.SpendKeys(price));
        Assert.Equal((left, left), (Profile.Gems, Profile.Keys));
    }

    [Theory]
    [InlineData(5, 0, 5)]
    [InlineData(5, -5, 5)]
    [InlineData(5, 20, 25)]
    [InlineData(int.MaxValue - 1, 10, int.MaxValue)] // never wraps round to a negative balance
    public void Earn_AddsOnlyPositiveAmounts(int balance, int amount, int expected)
    {
        // In the last row int.MaxValue - 1 plus 10 has to stop at int.MaxValue. Amounts of 0 and
        // -5 leave the 5 as it was.
        Profile.data.gems = balance;
        Profile.data.keys = balance;
        Profile.EarnGems(amount);
        Profile.EarnKeys(amount);
        Assert.Equal((expected, expected), (Profile.Gems, Profile.Keys));
    }

    [Fact]
    public void TamperedCounter_ReadsZero_SoNothingCanBeBought()
    {
        var gems = new CryptoInt(500);
        // Altering one field after construction makes the counter read 0, neither 500 nor 900.
        gems.c = 900;
        Profile.data.gems = gems;
        Assert.Equal(0, Profile.Gems);
        Assert.False(Profile.SpendGems(100));
        // Earning starts from the 0 that was read, so the balance becomes 3 and the altered
        // counter is replaced by a readable one.
        Profile.EarnGems(3);
        Assert.Equal(3, Profile.Gems);
    }

    [Fact]
    public void OwnedSkins_KeepOrderWithoutDuplicates()
    {
        Profile.AddHero(3);
        Profile.AddHero(1);
        // The repeated 3 is ignored and keeps its first place, giving 3, 1. Heroes and holes are
        // separate lists, so owning hole 2 does not make HasHero(2) true.
        Profile.AddHero(3);
        Profile.AddHole(2);
        Assert.Equal(new[] { 3, 1 }, Profile.data.heros);
        Assert.Equal(new[] { 2 }, Profile.data.holes);
        Assert.False(Profile.HasHero(2));
    }

    [Fact]
    public void StoredProfile_IsCipheredAndKeepsEveryCounterScrambled()
    {
        Profile.data.gems = 1234;
        Profile.Level = 12;
        Profile.SaveLocal();

        // The file name is derived from the storage key in the same way as the store does it, so
        // this breaks if the naming or the extension changes on one side only.
        var file = Path.Combine(DataDir, PlayerPrefsEx.EncryptName(Profile.StorageKey) + PlayerPrefsEx.Extension);
        var bytes = File.ReadAllBytes(file);
        Assert.DoesNotContain("gems", Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);

        using var doc = JsonDocument.Parse(Encoding.UTF8.GetString(Core.Decrypt(bytes)));
        var obj = doc.RootElement.GetProperty("obj");
        // A counter written as a plain number would have the kind Number and fail here; the last
        // argument of the second check names the counter that failed.
        foreach (var counter in new[] { "sessions", "level", "gems", "keys", "heroId", "holeId" })
        {
            var value = obj.GetProperty(counter);
            Assert.Equal(JsonValueKind.Object, value.ValueKind);
            Assert.True(value.TryGetProperty("k", out _) && value.TryGetProperty("v", out _) && value.TryGetProperty("c", out _), counter);
        }
        Assert.Equal(JsonValueKind.Array, obj.GetProperty("heros").ValueKind);
    }

    [Fact]
    public void UnreadableProfileFile_StartsFresh_AndIsKeptAside()
    {
        var file = Path.Combine(DataDir, PlayerPrefsEx.EncryptName(Profile.StorageKey) + PlayerPrefsEx.Extension);
        // Written before Launch, so the start-up hook is what meets the bad file; the log capture
        // also has to begin before it to see the error.
        File.WriteAllBytes(file, Encoding.UTF8.GetBytes("garbage that is no profile"));
        using var log = Log.Capture();
        Launch();
        Assert.Equal(1, Profile.Sessions);
        Assert.Equal(1, Profile.Level);
        Assert.True(log.Count(LogLevel.Error) > 0);
        // Matched by prefix, since the name may go on after ".corrupt"; the profile's own path is
        // excluded.
        Assert.Contains(Directory.GetFiles(DataDir), f => f != file && Path.GetFileName(f).StartsWith(Path.GetFileNameWithoutExtension(file) + ".corrupt", StringComparison.Ordinal));
    }

    [Fact]
    public void Reset_WipesEverythingStored_AndSavesAFreshProfile()
    {
        bool quitAsked = false;
        Host.Runtime.QuitRequested += () => quitAsked = true;
        Profile.Level = 30;
        Profile.EarnGems(900);
        Profile.SaveLocal();
        PreferenceStore.SetInt("Rateing.Joy", 4);
        // A file no store knows about shows that the reset clears the folder and not just known
        // keys.
        File.WriteAllText(Path.Combine(DataDir, "stray.txt"), "left behind");

        Profile.Reset();

        Assert.True(quitAsked);
        Assert.False(PreferenceStore.HasKey("Rateing.Joy"));
        Assert.False(File.Exists(Path.Combine(DataDir, "stray.txt")));
        // Level 99 would still be there if LoadLocal left the data alone, so reading 1 and 0 shows
        // that it replaced them.
        Profile.data = new Profile.Data { level = 99 };
        Profile.LoadLocal();
        Assert.Equal((1, 0), (Profile.Level, Profile.Gems));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("resume")]
    [InlineData("quit")]
    public void Settings_AreSavedOnPauseResumeAndQuit(string when)
    {
        var holder = new SceneObject("Settings");
        holder.AddComponent<Settings>();
        Settings.Vibration = false;
        switch (when)
        {
            case "pause": Host.Pause(); break;
            case "resume": Host.Resume(); break;
            default: Host.Quit(); break;
        }

        Restart();
        // Drops the false held in memory, so the value checked below is not simply the one set
        // before the restart.
        Settings.data = new Settings.Data();
        new SceneObject("Settings").AddComponent<Settings>();
        Assert.False(Settings.Vibration);
    }
}
