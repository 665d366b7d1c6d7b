/*
 * Checks how PlayerPrefsEx keeps values: file names, ciphered JSON, the older file form, damaged
 * or interrupted files and the limits on paths. Object tests write a file by hand and read it
 * through the class, or write through the class and decipher by hand, so the format itself is
 * pinned and not just a round trip. Strings take another way, through PreferenceStore under a
 * protected name. Captured logs tell failures that must be reported from absences that must stay
 * quiet.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Vardek;

namespace Framework.Tests.Storage;

public sealed class PlayerPrefsExTests : StorageFixture
{
    static readonly UTF8Encoding Utf8 = new(false);

    // Keys over a wide range of characters, so their Base64 forms hit every character of the alphabet.
    static IEnumerable<string> Keys(int count) =>
        Enumerable.Range(0, count).Select(i => "Key" + (char)(0x21 + i * 7919 % 0x2F00) + (char)(0x21 + i * 104729 % 0x5E) + i);

    /// <summary>
    /// The keys are computed from their index, so each run finds the same one. Running out throws,
    /// because a test given an unsuitable key would pass without testing its case.
    /// </summary>
    string KeyWhoseBase64Has(char c)
    {
        foreach (var key in Keys(100000))
            if (HandBase64(key).Contains(c, StringComparison.Ordinal)) return key;
        throw new InvalidOperationException("no key found");
    }

    // A key whose Base64 form holds a '/', so its older-form file lies in a sub-folder.
    string KeyWithSlash() => KeyWhoseBase64Has('/');

    [Theory]
    [InlineData("Profile.Data")]
    [InlineData("Settings.Data")]
    [InlineData("Vardek.Online.Timer")]
    [InlineData("ShopNotifications.ShownHeros3")]
    [InlineData("KivoConfig1")]
    [InlineData("")]
    [InlineData("ключ ✓")]
    public void EncryptName_FollowsTheFormat_AndUsesLettersAndDigitsOnly(string key)
    {
        var name = PlayerPrefsEx.EncryptName(key);
        Assert.Equal(HandName(key), name);
        // The star admits the empty name that an empty key may give.
        Assert.Matches("^[A-Za-z0-9]*$", name);
        // The name is how a value is found again, so the same key must give the same name on each
        // call.
        Assert.Equal(name, PlayerPrefsEx.EncryptName(key));
        Assert.Equal(HandBase64(key), PlayerPrefsEx.EncryptString(key));
        Assert.Equal(key, PlayerPrefsEx.DecryptString(PlayerPrefsEx.EncryptString(key)));
    }

    [Fact]
    public void NamesWithEveryReplacedCharacter_StayFileSafe()
    {
        // These three are the characters of standard Base64 that are neither letters nor digits,
        // so each gets a key that is sure to contain it.
        var keys = new[] { KeyWhoseBase64Has('+'), KeyWhoseBase64Has('/'), KeyWhoseBase64Has('=') };
        Assert.All(keys, k => Assert.Matches("^[A-Za-z0-9]+$", PlayerPrefsEx.EncryptName(k)));
        Assert.All(keys, k => Assert.Equal(HandName(k), PlayerPrefsEx.EncryptName(k)));
    }

    [Fact]
    public void HandWrittenFile_IsRead()
    {
        // With k at 0, v equals the plain value, so the number can be written by hand. The JSON
        // here has no sum, unlike what SetObject writes, and still has to be read.
        File.WriteAllBytes(CurrentFile("Profile.Data"), HandFile("{\"obj\":{\"gems\":{\"k\":0,\"v\":120,\"c\":120},\"name\":\"Ada\",\"ids\":[3,1]}}"));

        var fallback = new SaveRecord();
        var read = PlayerPrefsEx.GetObject("Profile.Data", fallback);

        // A failed read hands back the fallback itself, so a different instance shows that the
        // file was used.
        Assert.NotSame(fallback, read);
        Assert.Equal(120, read.gems.Value);
        Assert.Equal("Ada", read.name);
        Assert.Equal(new[] { 3, 1 }, read.ids);
    }

    [Fact]
    public void SetObject_WritesTheWrappedCompactJson_CipheredUnderTheProtectedName()
    {
        var record = new SaveRecord { gems = 77, name = "Bo", ids = { 5 } };
        PlayerPrefsEx.SetObject("Profile.Data", record);

        var path = CurrentFile("Profile.Data");
        Assert.Equal(new[] { path }, Directory.GetFiles(DataDir, "*.vardek"));
        var bytes = File.ReadAllBytes(path);
        // Latin-1 turns each byte into one character, so the raw bytes can be searched as text;
        // finding "obj" would mean the JSON lies there unciphered.
        Assert.DoesNotContain("obj", Encoding.Latin1.GetString(bytes), StringComparison.Ordinal);

        var json = HandDecipherText(bytes);
        // k and v may be any integers and are checked by decrypting them below, while c must be
        // the plain 77. The sum is matched by its shape, 16 upper-case hex digits.
        Assert.Matches("^\\{\"obj\":\\{\"gems\":\\{\"k\":-?\\d+,\"v\":-?\\d+,\"c\":77\\},\"name\":\"Bo\",\"ids\":\\[5\\]\\},\"sum\":\"[0-9A-F]{16}\"\\}$", json);
        var k = int.Parse(Regex.Match(json, "\"k\":(-?\\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var v = int.Parse(Regex.Match(json, "\"v\":(-?\\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(77, CryptoInt.Decrypt(v, k));

        var back = PlayerPrefsEx.GetObject("Profile.Data", new SaveRecord());
        Assert.Equal(77, back.gems.Value);
        Assert.Equal("Bo", back.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Booleans_RoundTrip(bool value)
    {
        PlayerPrefsEx.SetObject("ShopNotifications.ShownHeros2", value);
        // The default is the opposite value, so a read that fell back to it would fail the test.
        Assert.Equal(value, PlayerPrefsEx.GetObject("ShopNotifications.ShownHeros2", !value));
        Assert.Matches("^\\{\"obj\":" + (value ? "true" : "false") + ",\"sum\":\"[0-9A-F]{16}\"\\}$", HandDecipherText(File.ReadAllBytes(CurrentFile("ShopNotifications.ShownHeros2"))));
    }

    [Fact]
    public void NeverWrittenKey_GivesTheVeryDefault_AndWritesNothing()
    {
        using var log = Log.Capture();
        var fallback = new SaveRecord();
        // A key that was never written is a normal case: the caller's own instance comes back, no
        // file appears and nothing is logged.
        Assert.Same(fallback, PlayerPrefsEx.GetObject("Nothing.Here", fallback));
        Assert.Empty(Directory.GetFileSystemEntries(DataDir, "*.vardek"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void OlderForm_IsRead_UntilTheCurrentFormIsWritten()
    {
        var key = KeyWithSlash();
        var older = OlderFile(key);
        Directory.CreateDirectory(Path.GetDirectoryName(older)!);
        // The older form holds the object itself, without the "obj" wrapper of the current one.
        File.WriteAllBytes(older, HandFile("{\"gems\":{\"k\":0,\"v\":9,\"c\":9},\"name\":\"old\",\"ids\":[]}"));

        Assert.Equal("old", PlayerPrefsEx.GetObject(key, new SaveRecord()).name);

        PlayerPrefsEx.SetObject(key, new SaveRecord { name = "new" });
        // Both files exist now, and the current form has to win.
        Assert.Equal("new", PlayerPrefsEx.GetObject(key, new SaveRecord()).name);
        Assert.True(File.Exists(older)); // only ever read
    }

    [Fact]
    public void EmptyCurrentFile_CountsAsMissing_AndFallsToTheOlderForm()
    {
        const string key = "Settings.Data";
        // A file of zero length counts as absent, not damaged: nothing is logged, it stays where
        // it is and the older form is tried next.
        File.WriteAllBytes(CurrentFile(key), Array.Empty<byte>());
        var older = OlderFile(key);
        Directory.CreateDirectory(Path.GetDirectoryName(older)!);
        File.WriteAllBytes(older, HandFile("{\"name\":\"older\"}"));
        using var log = Log.Capture();

        Assert.Equal("older", PlayerPrefsEx.GetObject(key, new SaveRecord()).name);
        Assert.Empty(log.Entries);
        Assert.True(File.Exists(CurrentFile(key)));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 250, 0, 17 })]
    [InlineData(new byte[] { 0x7B })]
    public void DamagedFile_IsLogged_KeptAside_AndNotOverwrittenLater(byte[] garbage)
    {
        const string key = "Profile.Data";
        var path = CurrentFile(key);
        File.WriteAllBytes(path, garbage);
        using var log = Log.Capture();

        var fallback = new SaveRecord();
        // Damage must not throw into the caller; it gets its own default instance back and the
        // error goes to the log.
        Assert.Same(fallback, PlayerPrefsEx.GetObject(key, fallback));
        Assert.True(log.Contains(LogLevel.Error, "Can't read file: "));

        // The unreadable bytes are kept under the same name with ".corrupt-1" before the
        // extension, so they can still be examined.
        var aside = Path.Combine(DataDir, HandName(key) + ".corrupt-1.vardek");
        Assert.Equal(garbage, File.ReadAllBytes(aside));

        // Writing the key again uses the normal file name and must leave the copy set aside as it
        // was.
        PlayerPrefsEx.SetObject(key, new SaveRecord { name = "fresh" });
        Assert.Equal("fresh", PlayerPrefsEx.GetObject(key, fallback).name);
        Assert.Equal(garbage, File.ReadAllBytes(aside));
    }

    [Fact]
    public void WrongCipherKey_IsTreatedAsDamaged()
    {
        const string key = "Profile.Data";
        var json = Utf8.GetBytes("{\"obj\":{\"name\":\"x\"}}");
        // Well-formed JSON with each byte shifted by one instead of ciphered as the reader
        // expects, so deciphering it gives nothing usable.
        File.WriteAllBytes(CurrentFile(key), json.Select(b => (byte)(b + 1)).ToArray());
        using var log = Log.Capture();
        var fallback = new SaveRecord();
        Assert.Same(fallback, PlayerPrefsEx.GetObject(key, fallback));
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void InterruptedWrite_LeavesTheOldFile()
    {
        const string key = "Profile.Data";
        PlayerPrefsEx.SetObject(key, new SaveRecord { name = "kept", ids = Enumerable.Range(0, 200).ToList() });
        var before = File.ReadAllBytes(CurrentFile(key));
        using var log = Log.Capture();

        // The hook is static and makes the write fail part-way. It must go back to null, or later
        // saves would fail as well.
        AtomicFile.InterruptForTests = _ => throw new IOException("power cut");
        PlayerPrefsEx.SetObject(key, new SaveRecord { name = "lost" });
        AtomicFile.InterruptForTests = null;

        // SetObject reports the failure in the log and does not throw, so the caller carries on
        // with the old file in place.
        Assert.True(log.Contains(LogLevel.Error, "Can't save the file: power cut"));
        Assert.Equal(before, File.ReadAllBytes(CurrentFile(key)));
        Assert.Equal("kept", PlayerPrefsEx.GetObject(key, new SaveRecord()).name);
        // The trailing star also catches names with something added after the extension, so
        // leftovers beside the real file would be counted.
        Assert.Single(Directory.GetFiles(DataDir, "*.vardek*"));
        Assert.Empty(Directory.GetFiles(DataDir, "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void ProtectedStrings_HideKeyAndValue_InThePreferenceStore()
    {
        PlayerPrefsEx.SetString("KivoConfig1", "{\"speed\":3}");
        Assert.Equal("{\"speed\":3}", PlayerPrefsEx.GetString("KivoConfig1", ""));
        Assert.False(PreferenceStore.HasKey("KivoConfig1"));
        // The stored key is the protected name and the value is the text's Base64 form, so neither
        // appears in plain text in the saved file below.
        Assert.Equal(HandBase64("{\"speed\":3}"), PreferenceStore.GetString(HandName("KivoConfig1")));

        PreferenceStore.Save();
        var file = File.ReadAllText(Path.Combine(DataDir, PreferenceStore.FileName));
        Assert.DoesNotContain("speed", file, StringComparison.Ordinal);
        Assert.DoesNotContain("KivoConfig", file, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("fallback")]
    public void GetString_ReturnsTheDefaultUnchanged_WhenUnset(string fallback)
    {
        // Same and not Equal: an unset key must hand the default straight back, without passing it
        // through the decoder.
        Assert.Same(fallback, PlayerPrefsEx.GetString("Never.Set", fallback));
    }

    [Fact]
    public void GetString_StoredTextEqualToTheDefault_ComesBackAsItIs()
    {
        // Stored unencoded on purpose. "same" is also valid Base64, so decoding it would give
        // other text without an error; the comparison with the default has to come first.
        PreferenceStore.SetString(PlayerPrefsEx.EncryptName("k"), "same");
        Assert.Equal("same", PlayerPrefsEx.GetString("k", "same"));
    }

    [Fact]
    public void GetString_NotBase64_IsLogged_AndGivesTheDefault()
    {
        // Asterisks are outside the Base64 alphabet, so decoding fails, which is logged once and
        // answered with the default.
        PreferenceStore.SetString(PlayerPrefsEx.EncryptName("k"), "***not base64***");
        using var log = Log.Capture();
        Assert.Equal("d", PlayerPrefsEx.GetString("k", "d"));
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Both lead to outside.bin beside the data folder. The second goes down before it climbs, so
    /// looking for leading dots would not be enough; the resolved path counts.
    /// </summary>
    [Theory]
    [InlineData("../outside.bin")]
    [InlineData("a/../../outside.bin")]
    public void PathsLeavingTheDataFolder_AreRefused(string path)
    {
        using var log = Log.Capture();
        PlayerPrefsEx.SaveData(path, new byte[] { 1 });
        Assert.True(log.Contains(LogLevel.Error, "Can't save the file: "));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(DataDir)!, "outside.bin")));
        Assert.Null(PlayerPrefsEx.LoadData(path));
    }

    [Fact]
    public void SaveData_MakesSubFolders_AndLoadDataReadsThemBack()
    {
        PlayerPrefsEx.SaveData("videos/a/b.bin", new byte[] { 4, 5 });
        Assert.Equal(new byte[] { 4, 5 }, PlayerPrefsEx.LoadData("videos/a/b.bin"));
        // Captured from here on, to show that loading a missing file gives null without logging an
        // error.
        using var log = Log.Capture();
        Assert.Null(PlayerPrefsEx.LoadData("videos/none.bin"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ClearData_EmptiesBothFolders_AndKeepsThem()
    {
        // Files at the top and in sub-folders, in both places, so that clearing has to work
        // through nested folders too.
        PlayerPrefsEx.SaveData("x.vardek", new byte[] { 1 });
        PlayerPrefsEx.SaveData("deep/er/y.bin", new byte[] { 1 });
        File.WriteAllText(Path.Combine(DataFolders.Cache, "c.txt"), "c");
        Directory.CreateDirectory(Path.Combine(DataFolders.Cache, "sub/dir"));
        PreferenceStore.SetInt("a", 1);
        PreferenceStore.Save();

        PlayerPrefsEx.ClearData();

        Assert.True(Directory.Exists(DataFolders.Persistent));
        Assert.True(Directory.Exists(DataFolders.Cache));
        Assert.Empty(Directory.GetFiles(DataFolders.Persistent));
        // The cache folder lies inside the persistent one, so clearing the outer folder must empty
        // the cache but leave its directory standing.
        Assert.Equal(new[] { DataFolders.Cache }, Directory.GetDirectories(DataFolders.Persistent));
        Assert.Empty(Directory.GetFileSystemEntries(DataFolders.Cache));
        // The values in memory must go as well as the file, or the next save would write them
        // back.
        Assert.False(PreferenceStore.HasKey("a"));
        PreferenceStore.Save();
        Restart();
        Assert.False(PreferenceStore.HasKey("a")); // the quit-time flush does not bring it back
    }
}
