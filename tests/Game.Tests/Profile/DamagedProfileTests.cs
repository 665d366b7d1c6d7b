using Engine;
using Kivo.Profiles;
using Vardek;

namespace Game.Tests.Profile;

using Profile = Kivo.Profiles.Profile;

/// <summary>A damaged profile gives back what can be trusted, says so to the player once, and never reads a counter as 0 unannounced.</summary>
public class DamagedProfileTests : GameFixture
{
    void Launch()
    {
        Profile.data = new Profile.Data();
        Host.Runtime.RunStartupHooks(typeof(Profile).Assembly);
        Host.Step();
    }

    string ProfileFile => PlayerPrefsEx.ObjectPath(Profile.StorageKey);

    string PreviousFile => ProfileFile[..^PlayerPrefsEx.Extension.Length] + PlayerPrefsEx.PreviousSuffix + PlayerPrefsEx.Extension;

    // A player at level 43 with 1,448 gems, saved twice (the second save keeps the first as the generation before).
    void SavedPlayer()
    {
        Launch();
        Profile.Level = 43;
        Profile.EarnGems(1448);
        Host.Step();
        Profile.EarnKeys(1);
        Host.Step();
        Restart();
    }

    // The old form (no digest) with one counter's check copy changed, as a hand edit or a flipped digit leaves it.
    static string OldSaveWithBrokenGems(int level) =>
        "{\"obj\":{\"sessions\":{\"k\":0,\"v\":5,\"c\":5},\"level\":{\"k\":0,\"v\":" + level + ",\"c\":" + level + "},\"items\":[],"
        + "\"gems\":{\"k\":0,\"v\":1448,\"c\":1449},\"keys\":{\"k\":0,\"v\":2,\"c\":2},\"heroId\":{\"k\":0,\"v\":1,\"c\":1},\"holeId\":{\"k\":0,\"v\":1,\"c\":1},\"heros\":[1],\"holes\":[1]}}";

    public static TheoryData<string> Damages => new() { "flipped byte", "truncated", "zeroed" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedLatestSave_BringsBackTheOneBefore_AndThePlayerIsToldOnce(string damage)
    {
        SavedPlayer();
        var bytes = File.ReadAllBytes(ProfileFile);
        switch (damage)
        {
            case "flipped byte": bytes[bytes.Length / 3] ^= 0x04; break;
            case "truncated": bytes = bytes[..(bytes.Length - 7)]; break;
            default: Array.Clear(bytes); break;
        }
        File.WriteAllBytes(ProfileFile, bytes);
        using var log = Log.Capture();

        Launch();

        Assert.Equal((43, 1448), (Profile.Level, Profile.Gems));
        Assert.Equal(SaveDamageNotice.ProgressRestored, SaveDamageNotice.Message);
        Assert.Equal(1, log.Entries.Count(e => e.Message.StartsWith("Told the player", StringComparison.Ordinal)));
    }

    [Fact]
    public void BothGenerationsDamaged_StartsOver_AndSaysSo()
    {
        SavedPlayer();
        File.WriteAllBytes(ProfileFile, [1, 2, 3]);
        File.WriteAllBytes(PreviousFile, [4, 5, 6]);

        Launch();

        Assert.Equal(1, Profile.Level);
        Assert.Equal(SaveDamageNotice.ProgressLost, SaveDamageNotice.Message);
    }

    [Fact]
    public void CounterFailingItsCheck_WithNoSoundCopyLeft_KeepsTheSmallerValue_AndIsLoggedAndTold()
    {
        File.WriteAllBytes(ProfileFile, Core.Encrypt(System.Text.Encoding.UTF8.GetBytes(OldSaveWithBrokenGems(43))));
        using var log = Log.Capture();

        Launch();

        Assert.Equal(43, Profile.Level);
        Assert.Equal(1448, Profile.Gems); // not 0: the smaller of the two values the counter held
        Assert.True(log.Contains(LogLevel.Error, "Profile: the saved gems failed its check; 1448 was kept"));
        Assert.Equal(SaveDamageNotice.ProgressPartlyLost, SaveDamageNotice.Message);
        Host.Step();
        // the mended profile is written at once, and reads back whole
        Restart();
        Launch();
        Assert.Equal((43, 1448), (Profile.Level, Profile.Gems));
    }

    [Fact]
    public void SaveOfAnEarlierBuild_WithoutADigest_LoadsAsItIs_AndNothingIsSaid()
    {
        File.WriteAllBytes(ProfileFile, Core.Encrypt(System.Text.Encoding.UTF8.GetBytes(OldSaveWithBrokenGems(12).Replace("\"c\":1449", "\"c\":1448", StringComparison.Ordinal))));

        Launch();

        Assert.Equal((12, 1448), (Profile.Level, Profile.Gems));
        Assert.Null(SaveDamageNotice.Message);
    }
}
