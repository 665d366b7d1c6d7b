/*
 * Checks how DataFolders chooses its persistent and cache folders, either from an explicit
 * override or from the XDG variables with HOME as the fallback. Both the choice and the
 * environment variables are shared by the whole process, so each test sets them before reading the
 * folders. Paths are built under the fixture's DataDir where possible, and the XDG test puts the
 * variables back at its end.
 */
using Engine;

namespace Engine.Tests.Services;

public sealed class DataFoldersTests : ServicesFixture
{
    [Fact]
    public void Override_MovesBothFolders_AndCreatesThem()
    {
        var dir = Path.Combine(DataDir, "custom");
        DataFolders.Override(dir);
        Assert.Equal(dir, DataFolders.Persistent);
        Assert.Equal(Path.Combine(dir, "cache"), DataFolders.Cache);
        Assert.True(Directory.Exists(dir));
        Assert.True(Directory.Exists(Path.Combine(dir, "cache")));
    }

    [Fact]
    public void RelativeOverride_IsMadeAbsolute()
    {
        DataFolders.Override("some/rel");
        Assert.True(Path.IsPathRooted(DataFolders.Persistent));
        // Delete throws if the folder is missing, so this cleanup also relies on Override having
        // created it.
        Directory.Delete(DataFolders.Persistent, recursive: true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void XdgVariables_AreUsed_OnlyWhenAbsolute(bool absolute)
    {
        // An unset variable reads as null, and setting null removes it, so the finally block
        // restores that state too.
        var oldData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var oldCache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            var home = Path.Combine(DataDir, "home");
            // Keeps the fallback folders under DataDir instead of the user's real home.
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", absolute ? Path.Combine(DataDir, "xdata") : "relative/data");
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", absolute ? Path.Combine(DataDir, "xcache") : "relative/cache");
            // A null override makes the folders come from the environment, so it must follow the
            // variable changes.
            DataFolders.Override(null);

            // With "relative/data" the variable is ignored and the result is
            // home/.local/share/PotholeRush.
            var expectedData = absolute ? Path.Combine(DataDir, "xdata", "PotholeRush") : Path.Combine(home, ".local/share", "PotholeRush");
            var expectedCache = absolute ? Path.Combine(DataDir, "xcache", "PotholeRush") : Path.Combine(home, ".cache", "PotholeRush");
            Assert.Equal(expectedData, DataFolders.Persistent);
            Assert.Equal(expectedCache, DataFolders.Cache);
            Assert.True(Directory.Exists(expectedData));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldData);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", oldCache);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }
}
