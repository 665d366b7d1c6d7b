/*
 * Checks which copy a read returns when files of the two-generation save are damaged, missing or
 * in an older form. The tests write through SetObject or HandFile, alter files directly in
 * DataDir, then read with GetObject, handing it BrokenCounter as the check on the decoded record.
 * The StoredCopy result tells the cases apart: Latest, Previous, Damaged when a record comes back
 * with a failed check, and Lost when neither file yields one. Names and bytes come from the
 * fixture's hand-built format, so the tests find files without asking the storage code.
 */
using System.Diagnostics;
using Engine;
using Vardek;

namespace Framework.Tests.Storage;

/// <summary>Damage to the latest save falls back to the generation before it; nothing damaged is read as sound.</summary>
public sealed class SaveGenerationTests : StorageFixture
{
    const string Key = "Profile.Data";

    /// <summary>
    /// Null means the record is sound; any text is the reason to refuse it, which makes GetObject
    /// look for another copy.
    /// </summary>
    static string? BrokenCounter(SaveRecord r) => r.gems.IsIntact ? null : "gems fails its check";

    /// <summary>
    /// The suffix goes in front of the extension, so a current file "abc.vardek" pairs with "abc",
    /// the suffix, then ".vardek".
    /// </summary>
    string PreviousFile(string key) => CurrentFile(key)[..^".vardek".Length] + PlayerPrefsEx.PreviousSuffix + ".vardek";

    /// <summary>
    /// Order matters: the second SetObject pushes the first record into the previous generation, so
    /// "older" with 1448 gems identifies a fallback and "latest" with 1500 does not.
    /// </summary>
    void SaveTwoGenerations()
    {
        PlayerPrefsEx.SetObject(Key, new SaveRecord { gems = 1448, name = "older", ids = { 1, 2 } });
        PlayerPrefsEx.SetObject(Key, new SaveRecord { gems = 1500, name = "latest", ids = { 1, 2, 3 } });
    }

    static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    public static TheoryData<string> Damages => new() { "truncated", "zeroed tail", "fifo", "link", "2 GB sparse", "not ours" };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task DamagedLatest_GivesThePreviousGeneration_Quickly_AndIsKeptAside(string damage)
    {
        SaveTwoGenerations();
        var latest = CurrentFile(Key);
        var bytes = File.ReadAllBytes(latest);
        // The name must be free first: mkfifo, CreateSymbolicLink and FileMode.CreateNew all fail
        // on an existing path.
        File.Delete(latest);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(latest, bytes[..(bytes.Length / 2)]); break;
            case "zeroed tail": bytes.AsSpan(bytes.Length - 10).Clear(); File.WriteAllBytes(latest, bytes); break;
            case "fifo": MakeFifo(latest); break;
            case "link":
                // The link's target holds the undamaged bytes, so a refusal can only come from the
                // file being a link, not from its content.
                var outside = Path.Combine(Path.GetTempPath(), "i30-outside-" + Guid.NewGuid().ToString("N"));
                File.WriteAllBytes(outside, bytes);
                File.CreateSymbolicLink(latest, outside);
                break;
            case "2 GB sparse":
                using (var sparse = new FileStream(latest, FileMode.CreateNew)) sparse.SetLength(2L << 30);
                break;
            // Enciphered with the right key, so it deciphers to valid JSON and has to be refused
            // for what it contains.
            case "not ours": File.WriteAllBytes(latest, HandFile("{\"something\":1}")); break;
        }
        using var log = Log.Capture();

        // Opening a fifo that has no writer can block forever, so the read runs on a pool thread
        // and the wait is capped at 30 seconds. The tuple is filled left to right, so copy is
        // already set when it is stored.
        var read = Task.Run(() => (PlayerPrefsEx.GetObject(Key, new SaveRecord(), out var copy, BrokenCounter), copy));
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(30))));
        var (record, found) = await read;

        Assert.Equal(PlayerPrefsEx.StoredCopy.Previous, found);
        Assert.Equal("older", record.name);
        Assert.Equal(1448, record.gems.Value);
        Assert.True(log.Contains(LogLevel.Error, "Can't read file: "));
        Assert.Single(Directory.GetFiles(DataDir, "*.corrupt-1.vardek"));
    }

    [Fact]
    public void EveryFlippedByte_OfTheLatest_IsCaught_AndThePreviousIsRead()
    {
        SaveTwoGenerations();
        var latest = CurrentFile(Key);
        var good = File.ReadAllBytes(latest);
        var missed = new List<int>();
        for (int i = 0; i < good.Length; i++)
        {
            // Two single-bit changes and one that inverts all eight bits. No mask is zero, so the
            // byte differs from the good one every time.
            foreach (var mask in new byte[] { 0x01, 0x20, 0xFF })
            {
                var damaged = (byte[])good.Clone();
                damaged[i] ^= mask;
                File.WriteAllBytes(latest, damaged);
                var read = PlayerPrefsEx.GetObject(Key, new SaveRecord(), out var copy, BrokenCounter);
                if (copy != PlayerPrefsEx.StoredCopy.Previous || read.name != "older") missed.Add(i);
                // Clears the files set aside by this round, so they don't pile up over three
                // rounds per byte. The previous generation stays in place for the next round.
                foreach (var aside in Directory.GetFiles(DataDir, "*.corrupt-*")) File.Delete(aside);
            }
        }
        Assert.Empty(missed);
    }

    [Fact]
    public void BothGenerationsDamaged_IsLost_NotAFreshSaveInSilence()
    {
        SaveTwoGenerations();
        File.WriteAllBytes(CurrentFile(Key), [1, 2, 3]);
        File.WriteAllBytes(PreviousFile(Key), [4, 5, 6]);
        var fallback = new SaveRecord();

        var read = PlayerPrefsEx.GetObject(Key, fallback, out var copy, BrokenCounter);

        // The very object passed in comes back, so only the Lost result tells the caller that a
        // save existed.
        Assert.Same(fallback, read);
        Assert.Equal(PlayerPrefsEx.StoredCopy.Lost, copy);
        Assert.Equal(2, Directory.GetFiles(DataDir, "*.corrupt-1.vardek").Length);
    }

    [Fact]
    public void SaveCutBetweenItsRenames_ReadsThePrevious_AsTheLatestWholeSave()
    {
        SaveTwoGenerations();
        // Leaves the previous generation and a temporary file, with nothing under the current
        // name. A missing latest is not damage, hence Latest and no error below.
        File.Move(CurrentFile(Key), CurrentFile(Key) + AtomicFile.TempSuffix); // the new one never took its name
        using var log = Log.Capture();

        var read = PlayerPrefsEx.GetObject(Key, new SaveRecord(), out var copy, BrokenCounter);

        Assert.Equal(PlayerPrefsEx.StoredCopy.Latest, copy);
        Assert.Equal("older", read.name);
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    /// <summary>
    /// HandFile writes the JSON directly, so there is no previous generation to fall back to. With
    /// k 0 and both v and c at 120 the counter reads as 120; with k 5, v 999 and c 120 it fails its
    /// check and Salvage may give at most 120.
    /// </summary>
    [Theory]
    [InlineData("{\"obj\":{\"gems\":{\"k\":5,\"v\":999,\"c\":120},\"name\":\"old build\"}}", "old build", true)]
    [InlineData("{\"obj\":{\"gems\":{\"k\":0,\"v\":120,\"c\":120},\"name\":\"old build\"}}", "old build", false)]
    public void SaveWithoutADigest_FromEarlierBuilds_StillLoads_AndABrokenCounterIsFlagged(string json, string name, bool broken)
    {
        File.WriteAllBytes(CurrentFile(Key), HandFile(json));

        var read = PlayerPrefsEx.GetObject(Key, new SaveRecord(), out var copy, BrokenCounter);

        Assert.Equal(name, read.name);
        if (!broken)
        {
            Assert.Equal(PlayerPrefsEx.StoredCopy.Latest, copy);
            Assert.Equal(120, read.gems.Value);
        }
        else
        {
            // no sound copy anywhere: the damaged one comes back for the caller to mend, never as 0 unannounced
            Assert.Equal(PlayerPrefsEx.StoredCopy.Damaged, copy);
            Assert.False(read.gems.IsIntact);
            Assert.InRange(read.gems.Salvage(), 0, 120); // never more than the check copy held
        }
    }

    [Fact]
    public void FolderInThePreviousGenerationsPlace_DoesNotStopTheSave()
    {
        // A directory holds the name the first save would move to, so the second SetObject must
        // still succeed without keeping a previous generation there.
        Directory.CreateDirectory(PreviousFile(Key));
        PlayerPrefsEx.SetObject(Key, new SaveRecord { name = "first" });

        Assert.True(PlayerPrefsEx.SetObject(Key, new SaveRecord { name = "second" }));

        Assert.Equal("second", PlayerPrefsEx.GetObject(Key, new SaveRecord()).name);
    }
}
