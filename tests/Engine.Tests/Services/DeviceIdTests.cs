using Engine;

namespace Engine.Tests.Services;

/// <summary>The device id file when it can't be read: kept aside like other damaged saves, and a new id made.</summary>
public sealed class DeviceIdTests : ServicesFixture
{
    string IdPath => Path.Combine(DataDir, DeviceInfo.IdFileName);

    [Fact]
    public void UnreadableIdFile_IsMovedAside_AndANewIdIsKeptForTheNextStart()
    {
        // a file that exists and fails every read, even for root: a link to the process's memory file
        if (!File.Exists("/proc/self/mem")) return;
        File.CreateSymbolicLink(IdPath, "/proc/self/mem");
        using var log = Log.Capture();

        var id = DeviceInfo.UniqueIdentifier;
        Assert.Equal(32, id.Length);
        Assert.True(log.Contains(LogLevel.Error, "Can't read the device id"));
        var aside = Assert.Single(Directory.GetFileSystemEntries(DataDir, "device-id.corrupt-*"));
        Assert.Equal("/proc/self/mem", new FileInfo(aside).LinkTarget);

        Restart();
        Assert.Equal(id, DeviceInfo.UniqueIdentifier);
    }

    [Fact]
    public void DamagedIdFile_IsMovedAside()
    {
        File.WriteAllText(IdPath, "not an id");
        var id = DeviceInfo.UniqueIdentifier;
        Assert.NotEqual("not an id", id);
        Assert.Equal("not an id", File.ReadAllText(Assert.Single(Directory.GetFiles(DataDir, "device-id.corrupt-*"))));
    }
}

/// <summary>The safe writer against a link planted where its temporary file goes.</summary>
public sealed class AtomicFileLinkTests : ServicesFixture
{
    [Fact]
    public void LinkInPlaceOfTheTemporaryFile_IsReplaced_NotWrittenThrough()
    {
        var outside = Path.Combine(Path.GetTempPath(), "pothole-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "theirs");
        try
        {
            var target = Path.Combine(DataDir, "Profile.vardek");
            File.CreateSymbolicLink(target + AtomicFile.TempSuffix, outside);
            AtomicFile.WriteAllText(target, "ours");
            Assert.Equal("theirs", File.ReadAllText(outside));
            Assert.Equal("ours", File.ReadAllText(target));
            Assert.Null(new FileInfo(target).LinkTarget);
        }
        finally { File.Delete(outside); }
    }
}
