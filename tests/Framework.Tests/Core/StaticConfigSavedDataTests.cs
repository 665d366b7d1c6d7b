/*
 * Checks how player data is saved and loaded through a static config: under which key, in what
 * form, and when the caller's default comes back. The constructor installs a fresh SavedDataConfig
 * for each test, because the version is instance state that forms part of the key. Tests either
 * round-trip a Progress object or plant raw text under SavedDataKey and load it.
 */
using Engine;
using Framework.Tests.Services;
using Vardek;

namespace Framework.Tests.Core;

using Core = Vardek.Core;

/// <summary>
/// The type name is part of the storage key and of the logged warning, so renaming it breaks the
/// literals in the tests below.
/// </summary>
public sealed class SavedDataConfig : StaticConfig<SavedDataConfig>
{
}

public class StaticConfigSavedDataTests : ServicesTestBase
{
    [Serializable]
    public sealed class Progress
    {
        public int level;
        public string name = string.Empty;
        public List<int> ids = new();
    }

    public StaticConfigSavedDataTests() => SavedDataConfig.Instance = new SavedDataConfig();

    [Fact]
    public void LoadData_BeforeAnySave_ReturnsTheVeryDefault()
    {
        var fallback = new Progress { level = 3 };
        Assert.Same(fallback, SavedDataConfig.LoadData(fallback));
    }

    /// <summary>
    /// The longest, 12345, has 5 characters and is still not read; {} falls short too, although it
    /// is valid JSON.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("12345")]
    public void LoadData_OfATextUnderSixCharacters_ReturnsTheVeryDefault(string stored)
    {
        PlayerPrefsEx.SetString(SavedDataConfig.SavedDataKey, stored);
        var fallback = new Progress();
        Assert.Same(fallback, SavedDataConfig.LoadData(fallback));
    }

    [Fact]
    public void SaveThenLoad_GivesAnEqualNewObject_StoredUnreadable()
    {
        var saved = new Progress { level = 12, name = "city", ids = { 4, 2 } };
        SavedDataConfig.SaveData(saved);
        var loaded = SavedDataConfig.LoadData(new Progress());
        Assert.NotSame(saved, loaded);
        Assert.Equal((12, "city"), (loaded.level, loaded.name));
        Assert.Equal(new[] { 4, 2 }, loaded.ids);

        // The key is the type name followed by the version, 1 here.
        Assert.Equal("SavedDataConfig1", SavedDataConfig.SavedDataKey);
        // The name is encrypted as well as the value, so the plain key must not be in the store.
        Assert.False(PreferenceStore.HasKey("SavedDataConfig1"));
        var stored = PreferenceStore.GetString(PlayerPrefsEx.EncryptName("SavedDataConfig1"));
        Assert.NotEmpty(stored);
        Assert.DoesNotContain("city", stored, StringComparison.Ordinal);
        Assert.DoesNotContain("level", stored, StringComparison.Ordinal);
    }

    [Fact]
    public void RaisingTheVersion_HidesDataSavedUnderTheOldOne()
    {
        SavedDataConfig.SaveData(new Progress { level = 5 });
        // The key now ends in 2, where nothing is stored. The old entry is not deleted and is
        // found again once the version returns to 1.
        SavedDataConfig.Instance.version = 2;
        var fallback = new Progress();
        Assert.Same(fallback, SavedDataConfig.LoadData(fallback));
        SavedDataConfig.Instance.version = 1;
        Assert.Equal(5, SavedDataConfig.LoadData(fallback).level);
    }

    /// <summary>
    /// Each text is long enough to be read and then fails: one is not JSON, one has a word where
    /// level needs a number, and one is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("{\"level\": \"high\"}")]
    [InlineData("[1, 2, 3, 4]")]
    public void LoadData_OfATextThatDoesNotRead_LogsAndReturnsTheDefault(string stored)
    {
        PlayerPrefsEx.SetString(SavedDataConfig.SavedDataKey, stored);
        var fallback = new Progress();
        using var log = Log.Capture();
        Assert.Same(fallback, SavedDataConfig.LoadData(fallback));
        Assert.True(log.Contains(LogLevel.Warning, "SavedDataConfig"));
    }
}
