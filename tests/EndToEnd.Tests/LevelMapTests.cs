using Bots;
using Engine;
using Kivo.Gameplay;
using PotholeRush.Tools;

namespace EndToEnd.Tests;

/// <summary>A level's map holds what its road holds, piece by piece under the templates' names, and draws to a PNG.</summary>
public sealed class LevelMapTests
{
    [Theory]
    [InlineData(1, "Theme_1/1/Segment_0")]
    [InlineData(4, "Theme_0/")]
    [InlineData(14, "Theme_1/")]
    public void Map_ListsEveryPieceAndWhatStandsOnIt(int level, string segmentName)
    {
        using var game = new HeadlessGame(seed: 1);
        Assert.True(game.BootReturning(level));
        var map = LevelMap.Read();

        var theme = PlayModel.level.theme;
        Assert.Equal($"Theme_{theme}/Start", map.Pieces[0].Name);
        Assert.Equal($"Theme_{theme}/End", map.Pieces[^1].Name);
        Assert.Equal(PlayModel.level.segments.Count + (theme == 1 ? 3 : 2), map.Pieces.Count);
        Assert.Contains(map.Pieces, p => p.Name.StartsWith(segmentName, StringComparison.Ordinal) && p.Name.Contains("/Segment_", StringComparison.Ordinal));
        var obstacles = SceneObject.FindObjectsByType<Obstacle>();
        Assert.Equal(obstacles.Count(o => o is Gem), map.Gems);
        Assert.Equal(obstacles.Count(o => o is not Gem), map.Obstacles);
        Assert.Equal(SceneObject.FindObjectsByType<DeadZone>().Length, map.DeadZones);
        // the hero's line runs through every chain point of the road
        Assert.Equal(Road.path.Count, map.Pieces.Sum(p => p.Path.Count));

        var png = Path.Combine(game.DataDir, "map.png");
        LevelMapPainter.Save(map, png);
        var bytes = File.ReadAllBytes(png);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
    }
}
