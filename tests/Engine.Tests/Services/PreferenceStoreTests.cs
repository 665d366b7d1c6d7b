/*
 * Checks that PreferenceStore holds changes in memory until Save writes them to one JSON file, and
 * what it does with a file it can't read. Tests write through the store or straight to PrefsPath;
 * Reopen then makes a new runtime on the same folder, so a value read after it must come from
 * disk. A hand-made file has to be in place before a runtime's first store call, since that call
 * loads it.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Services;

public sealed class PreferenceStoreTests : ServicesFixture
{
    string PrefsPath => Path.Combine(DataDir, PreferenceStore.FileName);

    void Reopen() => Restart();

    [Fact]
    public void SavedValues_SurviveARestart()
    {
        PreferenceStore.SetInt("level", 42);
        // Edge values from here on: the smallest int, a float with no exact binary form, and text
        // whose quotes and newline must be escaped in JSON.
        PreferenceStore.SetInt("min", int.MinValue);
        PreferenceStore.SetFloat("volume", 0.1f);
        PreferenceStore.SetString("name", "Ünïcode \"quoted\" \n line");
        Assert.True(PreferenceStore.Save());
        Assert.True(File.Exists(PrefsPath));

        Reopen();
        Assert.Equal(42, PreferenceStore.GetInt("level"));
        Assert.Equal(int.MinValue, PreferenceStore.GetInt("min"));
        Assert.Equal(0.1f, PreferenceStore.GetFloat("volume"));
        Assert.Equal("Ünïcode \"quoted\" \n line", PreferenceStore.GetString("name"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-123.456f)]
    public void Float_RoundTripsExactly(float value)
    {
        PreferenceStore.SetFloat("f", value);
        PreferenceStore.Save();
        Reopen();
        // The fallback 7 matches none of the cases, so a value that was not stored can't pass. NaN
        // counts as equal to NaN because Assert.Equal compares with Equals, not ==.
        Assert.Equal(value, PreferenceStore.GetFloat("f", 7f));
    }

    [Fact]
    public void UnsavedChanges_AreNotOnDisk_UntilSave()
    {
        PreferenceStore.SetInt("a", 1);
        Reopen();
        Assert.False(PreferenceStore.HasKey("a"));
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void Key_HoldsOneKindAtATime()
    {
        PreferenceStore.SetInt("k", 5);
        PreferenceStore.SetString("k", "five");
        // SetString took the key over from the int, so GetInt falls back to the given -1 instead
        // of the old 5.
        Assert.Equal(-1, PreferenceStore.GetInt("k", -1));
        Assert.Equal("five", PreferenceStore.GetString("k"));
        PreferenceStore.Save();
        Reopen();
        Assert.Equal(-1, PreferenceStore.GetInt("k", -1));
        Assert.Equal("five", PreferenceStore.GetString("k"));
    }

    [Fact]
    public void MissingKeys_GiveTheDefaults()
    {
        Assert.Equal(3, PreferenceStore.GetInt("none", 3));
        Assert.Equal(2.5f, PreferenceStore.GetFloat("none", 2.5f));
        Assert.Equal("d", PreferenceStore.GetString("none", "d"));
        Assert.Equal("", PreferenceStore.GetString("none"));
        Assert.False(PreferenceStore.HasKey("none"));
    }

    [Fact]
    public void DeleteKey_And_DeleteAll_ReachTheFile()
    {
        PreferenceStore.SetInt("a", 1);
        PreferenceStore.SetFloat("b", 2);
        PreferenceStore.SetString("c", "3");
        PreferenceStore.Save();

        PreferenceStore.DeleteKey("a");
        PreferenceStore.Save();
        Reopen();
        Assert.False(PreferenceStore.HasKey("a"));
        Assert.True(PreferenceStore.HasKey("b"));

        PreferenceStore.DeleteAll();
        // The deletion shows in memory at once; the Save below is what carries it to the file.
        Assert.False(PreferenceStore.HasKey("b"));
        PreferenceStore.Save();
        Reopen();
        Assert.False(PreferenceStore.HasKey("b"));
        Assert.False(PreferenceStore.HasKey("c"));
    }

    [Fact]
    public void InterruptedWrite_KeepsTheOldFile_AndALaterSaveSucceeds()
    {
        PreferenceStore.SetInt("gems", 100);
        PreferenceStore.SetString("long", new string('x', 4096));
        PreferenceStore.Save();
        // Compared byte for byte later, to prove that the failed save left the file untouched and
        // not merely readable.
        var before = File.ReadAllBytes(PrefsPath);

        PreferenceStore.SetInt("gems", 5);
        // Save turns this exception into a false result and a logged error instead of passing it
        // on to the caller.
        AtomicFile.InterruptForTests = _ => throw new IOException("disk full");
        using var log = Log.Capture();
        Assert.False(PreferenceStore.Save());

        Assert.True(log.Contains(LogLevel.Error, "disk full"));
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal(new[] { PrefsPath }, Directory.GetFiles(DataDir)); // no temporary file left behind

        AtomicFile.InterruptForTests = null;
        Assert.True(PreferenceStore.Save()); // still dirty, so the retry writes
        Reopen();
        Assert.Equal(5, PreferenceStore.GetInt("gems"));
    }

    /// <summary>
    /// The cases are text that isn't JSON, a root that isn't an object, a wrong value type, a wrong
    /// section type, a null string and an empty file. One bad entry is enough to set the whole file
    /// aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("{\"ints\": [1]}")]
    [InlineData("{\"strings\": {\"a\": null}}")]
    [InlineData("")]
    public void DamagedFile_IsKeptAside_AndTheStoreStartsEmpty(string content)
    {
        // The fixture has already made the runtime, yet this file is still picked up: loading
        // waits for the HasKey call below.
        File.WriteAllText(PrefsPath, content);
        using var log = Log.Capture();

        Assert.False(PreferenceStore.HasKey("a"));
        Assert.True(log.Contains(LogLevel.Error, "damaged"));

        var aside = Path.Combine(DataDir, "prefs.corrupt-1.json");
        Assert.Equal(content, File.ReadAllText(aside));
        // The damaged file was moved, not copied, so the next Save finds its path free.
        Assert.False(File.Exists(PrefsPath));

        PreferenceStore.SetInt("a", 1);
        PreferenceStore.Save();
        Reopen();
        Assert.Equal(1, PreferenceStore.GetInt("a"));
        Assert.Equal(content, File.ReadAllText(aside)); // the save did not touch the damaged copy
    }

    [Fact]
    public void SecondDamagedFile_GetsItsOwnName()
    {
        File.WriteAllText(PrefsPath, "first");
        // Called only to make the store load the file and set it aside; the result doesn't matter.
        PreferenceStore.HasKey("x");
        Reopen();
        File.WriteAllText(PrefsPath, "second");
        PreferenceStore.HasKey("x");

        // The number counts up past names already taken, so the second damaged file doesn't
        // overwrite the first.
        Assert.Equal("first", File.ReadAllText(Path.Combine(DataDir, "prefs.corrupt-1.json")));
        Assert.Equal("second", File.ReadAllText(Path.Combine(DataDir, "prefs.corrupt-2.json")));
    }

    [Fact]
    public void HandWrittenFile_IsRead()
    {
        // NaN is written as a string because JSON has no such number. The unknown "future" section
        // must not make the file count as damaged. The encoding writes no byte order mark.
        File.WriteAllText(PrefsPath, "{\"ints\":{\"a\":3},\"floats\":{\"b\":1.5,\"n\":\"NaN\"},\"strings\":{\"c\":\"x\"},\"future\":{}}", new UTF8Encoding(false));
        Assert.Equal(3, PreferenceStore.GetInt("a"));
        Assert.Equal(1.5f, PreferenceStore.GetFloat("b"));
        Assert.True(float.IsNaN(PreferenceStore.GetFloat("n")));
        Assert.Equal("x", PreferenceStore.GetString("c"));
    }
}
