/*
 * Checks layer names, layer masks and the collision matrix, along with the settings file they come
 * from. LayerMask turns names into layer numbers and bits, while ProjectSettings holds the names
 * and the matrix. Settings reach the tests in three ways: Load reads a path and falls back to
 * built-in values on failure, Parse takes JSON text, and Current gives the settings in use. The
 * expected numbers, such as Hero 9 and Obstacle 11, recur across the tests, so renumbering a layer
 * affects several of them.
 */
using Engine;

namespace Engine.Tests.Services;

public sealed class LayerTests : ServicesFixture
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Hero", 9)]
    [InlineData("Hole", 10)]
    [InlineData("Obstacle", 11)]
    [InlineData("Swallowed", 12)]
    [InlineData("Gem", 13)]
    [InlineData("gem", -1)]
    [InlineData("", -1)]
    [InlineData("Nope", -1)]
    public void NameToLayer_AndBack(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // The way back holds only for known names: -1 stands for every unknown name and maps to
        // the empty string. The match is case-sensitive, so "Gem" gives 13 but "gem" gives -1.
        if (layer >= 0) Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    /// <summary>
    /// 3 and 31 fit a 32-bit mask but have no name, while -1 and 32 lie outside it; both kinds give
    /// an empty string instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(31)]
    [InlineData(-1)]
    [InlineData(32)]
    public void UnnamedOrOutOfRangeLayers_HaveNoName(int layer) => Assert.Equal("", LayerMask.LayerToName(layer));

    [Fact]
    public void GetMask_SetsOneBitPerKnownName()
    {
        // An unknown name adds no bit, so the result is 2048 + 8192 = 10240. If its -1 were used
        // as a shift count, C# would set bit 31 instead.
        Assert.Equal((1 << 11) | (1 << 13), LayerMask.GetMask("Obstacle", "Gem", "Unknown"));
        Assert.Equal(0, LayerMask.GetMask());
        // Converts from int to LayerMask and back implicitly; Hero is layer 9, so the value is 512
        // both ways.
        LayerMask mask = LayerMask.GetMask("Hero");
        Assert.True(mask.Contains(9));
        Assert.False(mask.Contains(10));
        int back = mask;
        Assert.Equal(1 << 9, back);
    }

    [Fact]
    public void ShippedFile_IsRead_AndMatchesTheBuiltInSettings()
    {
        using var log = Log.Capture();
        var shipped = ProjectSettings.Load(ProjectSettings.DefaultPath);
        // Must be checked before the comparisons: a failed load logs an error and returns the
        // built-in settings, which would then match themselves.
        Assert.Empty(log.Entries);
        var builtIn = ProjectSettings.CreateDefault();
        Assert.Equal("Pothole Rush", shipped.ProductName);
        Assert.Equal("1.0.0", shipped.Version);
        Assert.Equal("com.kivo.potholerush", shipped.Identifier);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.kivo.potholerush", shipped.StorePage);
        for (int i = 0; i < ProjectSettings.LayerCount; i++)
        {
            Assert.Equal(builtIn.LayerToName(i), shipped.LayerToName(i));
            Assert.Equal(builtIn.CollisionMask(i), shipped.CollisionMask(i));
        }
    }

    [Theory]
    [InlineData("Swallowed", "Swallowed", false)]
    [InlineData("Swallowed", "Default", false)]
    [InlineData("Swallowed", "Hole", false)]
    [InlineData("Obstacle", "Obstacle", true)]
    [InlineData("Obstacle", "Hero", true)]
    [InlineData("Obstacle", "Default", true)]
    [InlineData("Gem", "Hole", true)]
    [InlineData("Hole", "Obstacle", true)]
    [InlineData("Hole", "Default", false)]
    [InlineData("Hero", "Gem", false)]
    [InlineData("UI", "Default", false)]
    public void CollisionMatrix_IsSymmetric(string a, string b, bool collide)
    {
        // Each pair is looked up in both orders, so a matrix filled on one side only fails here.
        var s = ProjectSettings.Current;
        int la = s.NameToLayer(a), lb = s.NameToLayer(b);
        Assert.Equal(collide, s.GetCollision(la, lb));
        Assert.Equal(collide, s.GetCollision(lb, la));
    }

    [Fact]
    public void SwallowedLayer_CollidesWithNothing() => Assert.Equal(0, (int)ProjectSettings.Current.CollisionMask(12));

    [Theory]
    [InlineData(null)]
    [InlineData("{ broken")]
    [InlineData("{\"layers\": 3}")]
    [InlineData("{\"collisions\": [[\"Hero\"]]}")]
    [InlineData("{\"productName\": 5}")]
    public void MissingOrBrokenFile_LogsAndUsesTheBuiltInSettings(string? content)
    {
        var path = Path.Combine(DataDir, "settings.json");
        // For the null case no file is written, which tests a missing path. The other cases are
        // invalid JSON, a wrong type for layers, a pair with one name, and a number as the product
        // name.
        if (content != null) File.WriteAllText(path, content);
        using var log = Log.Capture();
        var s = ProjectSettings.Load(path);
        // Exactly one error is expected, so a loader that reports the same failure twice fails
        // too.
        Assert.True(log.Count(LogLevel.Error) == 1);
        Assert.Equal("Pothole Rush", s.ProductName);
        Assert.Equal(12, s.NameToLayer("Swallowed"));
        Assert.True(s.GetCollision(11, 9));
    }

    [Fact]
    public void PartialFile_OverridesOnlyWhatItNames()
    {
        // A pair may use names or layer numbers, and the unknown "Ghost" doesn't make the parse
        // fail. Layers aren't listed, so Hero and Gem still resolve to 9 and 13.
        var s = ProjectSettings.Parse("{\"version\":\"2.0.0\",\"collisions\":[[\"Hero\",\"Gem\"],[0, 0],[\"Ghost\",\"Hero\"]]}");
        Assert.Equal("2.0.0", s.Version);
        Assert.Equal("Pothole Rush", s.ProductName);
        Assert.True(s.GetCollision(9, 13));
        Assert.True(s.GetCollision(0, 0));
        Assert.False(s.GetCollision(11, 11)); // a listed matrix replaces the built-in one
    }
}
