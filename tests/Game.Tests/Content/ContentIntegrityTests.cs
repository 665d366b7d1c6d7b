/*
 * Walks the real resource folder and the KivoFactory catalogues and checks what the game takes for
 * granted about them: files that load, ids without gaps, road pieces that join up, and colours
 * that can be told apart. Nothing is faked, so a failure usually points to a content file and its
 * message often names the piece or theme. CatalogFolders and RoadPieces build lists of paths for
 * the theories, and each test then loads its own path under its own host. A new segment or
 * catalogue entry in those folders is picked up without a change here.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Vardek;

namespace Game.Tests.Content;

/// <summary>Bad content fails here, at build time, instead of in a player's run.</summary>
public class ContentIntegrityTests : GameFixture
{
    /// <summary>
    /// Checks on road content run over both themes, because each has its own folder of pieces and
    /// could lack one that the other has.
    /// </summary>
    static readonly int[] Themes = [LevelModel.GemRushTheme, LevelModel.OrdinaryTheme];

    static string ResourcesRoot => Resources.Root;

    /// <summary>Every .json under the resource folder with its resource path and what it holds.</summary>
    static IEnumerable<(string Path, string Kind)> JsonFiles()
    {
        // Sorted by ordinal comparison, so failures are listed in the same order whatever order
        // the file system gives.
        foreach (var file in Directory.EnumerateFiles(ResourcesRoot, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Resource paths use '/', while GetRelativePath gives '\' on Windows.
            var relative = System.IO.Path.GetRelativePath(ResourcesRoot, file).Replace('\\', '/');
            if (relative.EndsWith(".sprite.json", StringComparison.Ordinal)) continue;
            // Comments and trailing commas are allowed, which the parser refuses by default. Text
            // that is still malformed throws here and ends the test, even for a file that is
            // otherwise just data.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            // The kind is told by the top-level key, and the first match wins, so a file with both
            // "root" and "asset" is a template. The test for an object comes first because
            // TryGetProperty throws on a list or a plain value.
            var kind = root.ValueKind != JsonValueKind.Object ? "data"
                : root.TryGetProperty("root", out _) ? "template"
                : root.TryGetProperty("asset", out _) ? "config"
                : root.TryGetProperty(MaterialFile.Key, out _) ? "material"
                : "data";
            yield return (relative[..^".json".Length], kind);
        }
    }

    [Fact]
    public void EveryTemplateConfigurationAndMaterial_LoadsWithEveryReferenceResolved()
    {
        // Opened before the loads, as a load can return an object and still log a warning or an
        // error. Both signs are checked at the end.
        using var log = Log.Capture();
        var failed = new List<string>();
        foreach (var (path, kind) in JsonFiles())
        {
            // Plain data yields an empty string, which is not null and so does not count as a
            // failure: for those files it is enough that they parsed.
            object? loaded = kind switch
            {
                "template" => Resources.Load<SceneObject>(path),
                "config" => Resources.Load<ConfigAsset>(path),
                "material" => Resources.Load<Material>(path),
                _ => "",
            };
            // Paths are collected rather than asserted one by one, so a single run reports all the
            // files that did not load.
            if (loaded == null) failed.Add(path);
        }

        Assert.Empty(failed);
        Assert.Empty(log.Entries.Where(e => e.Level is LogLevel.Warning or LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void Catalog_NamesTheSoundsAndTheSixRoadMaterials()
    {
        var sounds = KivoFactory.Sounds;
        Assert.All(new[] { sounds.buttonClick, sounds.start, sounds.win, sounds.lose, sounds.combo, sounds.unlockHero, sounds.unlockHole, sounds.unlockChest, sounds.gem }, Assert.NotNull);
        Assert.NotEmpty(sounds.contacts);
        Assert.All(sounds.contacts, Assert.NotNull);

        var m = KivoFactory.Roads.materials;
        var six = new[] { m.floor, m.walls, m.obstaclesA, m.obstaclesB, m.levelEndA, m.levelEndB };
        Assert.All(six, Assert.NotNull);
        // Six different materials are required: one used in two slots would pass the null check
        // but fail here.
        Assert.Equal(six.Length, six.Distinct().Count());
        Assert.Equal(Shader.RoadFloorName, m.floor!.shaderName);
    }

    [Fact]
    public void EveryDifficultyTheCurvesCanReach_HoldsSegments_ForBothThemes()
    {
        var reachable = new SortedSet<int>();
        // Goes through all difficulty variants, not just the one the current group reads, since
        // any of them may be served to a player.
        foreach (var difficulty in KivoConfig.DynamicData.difficulty)
        {
            for (var level = 0; level < difficulty.numberOfLevels; level++)
            {
                var ceiling = (1f + 4f * difficulty.curveAllLevels!.Evaluate(level / (float)difficulty.numberOfLevels)).ToInt();
                Assert.InRange(ceiling, LevelSegments.MinDifficulty, LevelSegments.MaxDifficulty);
                // A level with a ceiling of 3 may draw from difficulties 1, 2 and 3, so all of
                // them are added, not the ceiling alone.
                for (var d = 1; d <= ceiling; d++) reachable.Add(d);
            }
        }
        // Without this an empty set would let the loops below pass with nothing checked.
        Assert.NotEmpty(reachable);
        foreach (var theme in Themes)
            foreach (var d in reachable)
                Assert.True(KivoFactory.Roads.GetFilesByDifficulty(theme, d).Count > 0, $"{KivoFactory.Roads.DifficultyFolder(theme, d)} is empty");
    }

    public static TheoryData<string> CatalogFolders()
    {
        var folders = new TheoryData<string> { KivoFactory.Heros.Folder, KivoFactory.Holes.Folder, KivoFactory.Levels.Configs.Folder, KivoFactory.Levels.Themes.Folder };
        foreach (var theme in Themes)
            for (var d = LevelSegments.MinDifficulty; d <= LevelSegments.MaxDifficulty; d++)
                folders.Add(KivoFactory.Roads.DifficultyFolder(theme, d));
        return folders;
    }

    /// <summary>
    /// The ids are compared as a sequence, so order counts as well: 0, 1, 3 fails against 0, 1, 2,
    /// and so does 1, 0. Loops that call Get(i) for each i below Count, like the theme tests here,
    /// depend on it. An empty folder would match an empty range, hence the separate check.
    /// </summary>
    [Theory]
    [MemberData(nameof(CatalogFolders))]
    public void CatalogFolder_IdsRunFromZeroWithoutGaps(string folder)
    {
        var ids = ResourceEx.LoadAll(folder, false).Select(f => f.Id).ToList();

        Assert.NotEmpty(ids);
        Assert.Equal(Enumerable.Range(0, ids.Count), ids);
    }

    [Fact]
    public void HeroAndHoleZero_Exist_AndTheGemKeyAndPlayerTemplatesLoad()
    {
        Assert.NotNull(KivoFactory.Heros.Get(0));
        Assert.NotNull(KivoFactory.Holes.Get(0));
        Assert.NotNull(Resources.Load<GemBase>(KivoFactory.Gems.Path));
        // the spawn point looks the token up by its animation: without one no key ever shows on the road
        Assert.NotNull(Resources.Load<SimpleAnimation>(KivoFactory.Keys.Path)?.target);
        Assert.NotNull(Resources.Load<Player>(KivoFactory.Players.Path));
    }

    /// <summary>Every road piece of both themes: start, number piece, end and every segment.</summary>
    public static TheoryData<string> RoadPieces()
    {
        var pieces = new TheoryData<string>();
        foreach (var theme in Themes)
        {
            // The folder comes with its closing separator, as the piece names are appended
            // directly.
            var folder = KivoFactory.Roads.ThemeFolder(theme);
            pieces.Add(folder + "Start");
            pieces.Add(folder + "NumberSegment");
            pieces.Add(folder + "End");
            for (var d = LevelSegments.MinDifficulty; d <= LevelSegments.MaxDifficulty; d++)
                foreach (var file in KivoFactory.Roads.GetFilesByDifficulty(theme, d))
                    pieces.Add(file.path);
        }
        return pieces;
    }

    [Theory]
    [MemberData(nameof(RoadPieces))]
    public void RoadPiece_HasAChainOfItsOwnPoints_EndingStraightOnTheCentreLine(string path)
    {
        var road = Resources.Load<Road>(path);

        Assert.NotNull(road);
        Assert.NotEmpty(road.chain);
        // Each point must lie below the road's own transform. The root is ruled out separately,
        // and so is a missing point.
        Assert.All(road.chain, p => Assert.True(p != null && p.IsChildOf(road.Transform) && p != road.Transform));
        // the player never turns, so every piece must hand the road on facing +Z from the centre line
        var exit = road.End!;
        Assert.Equal(0f, exit.LocalPosition.X, 3);
        Assert.Equal(0f, exit.LocalPosition.Y, 3);
        // A dot product of 0.9999 between unit vectors is an angle of about 0.8 degrees, so this
        // leaves room for rounding but not for a visible turn.
        Assert.True(Vector3.Dot(exit.Forward, Vector3.UnitZ) > 0.9999f);
        var z = road.chain.Select(p => p.LocalPosition.Z).ToList();
        // Compares the list with its sorted self: two points may share a Z, but none may lie
        // behind the one before it.
        Assert.Equal(z.Order(), z);
    }

    [Theory]
    [MemberData(nameof(RoadPieces))]
    public void RoadPiece_ObstaclesStandOnTheRoad_InTheLevelColours(string path)
    {
        var road = Resources.Load<Road>(path)!;
        var materials = KivoFactory.Roads.materials;
        foreach (var obstacle in road.GetComponentsInChildren<Obstacle>(true))
        {
            Assert.True(obstacle.GetComponent<Collider>() != null, obstacle.Name + " has no collider");
            Assert.True(obstacle.GetComponent<Renderer>() != null, obstacle.Name + " has no renderer of its own for the hole to measure");
            Assert.Equal(PhysicsLayer.Obstacle, obstacle.SceneObject.Layer);
            // An obstacle with an Effector is excused from the colours alone; the collider,
            // renderer and layer checks above have already been applied to it.
            if (obstacle.GetComponent<Effector>() != null) continue;
            // Renderers below the obstacle count too, and one of them using either material is
            // enough.
            var used = obstacle.GetComponentsInChildren<Renderer>(true).SelectMany(r => r.sharedMaterials).ToList();
            Assert.True(used.Contains(materials.obstaclesA) || used.Contains(materials.obstaclesB), obstacle.Name + " ignores the level's obstacle colours");
        }
    }

    [Theory]
    [MemberData(nameof(RoadPieces))]
    public void RoadPiece_CastsBlobShadowsOnlyUnderThingsStandingOnTheRoad(string path)
    {
        var road = Resources.Load<Road>(path)!;
        var plane = RenderSettings.ShadowPlaneHeight;
        foreach (var r in road.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.castShadow))
        {
            // Extents are half sizes, so the limit of 2 below allows a caster 4 units wide, and
            // the message doubles the figure to give the full width.
            var b = r.Bounds;
            // a blob is a disc as wide as the caster's longest side: walls and floors would grey the whole road
            Assert.True(MathF.Max(b.Extents.X, b.Extents.Z) <= 2f, $"{r.Name} in {path} casts a {2 * MathF.Max(b.Extents.X, b.Extents.Z):0.#}-unit blob");
            // something overhead (a banner, a digit) would drop a loose smear on the road; stacked crates still stand
            if (r.GetComponent<Obstacle>() != null) continue;
            Assert.True(b.Min.Y - plane < 1f, $"{r.Name} in {path} floats {b.Min.Y - plane:0.#} over the road and still casts a blob");
        }
    }

    [Fact]
    public void ThemeFloors_UnderTheRoadLight_KeepTheirColourAndTheObstaclesStandOut()
    {
        // SunDirection is the way the light travels, so it is turned round to point at the sun.
        // For a floor facing straight up, the Y of that vector is the share of sunlight it
        // receives, and the Max keeps a sun below the horizon from giving negative light.
        var toSun = -Vector3.Normalize(RoadLook.SunDirection);
        var sun = new Vector3(RoadLook.SunColor.r, RoadLook.SunColor.g, RoadLook.SunColor.b) * RoadLook.SunIntensity * MathF.Max(0f, toSun.Y);
        for (var i = 0; i < KivoFactory.Levels.Themes.All.Count; i++)
        {
            var theme = KivoFactory.Levels.Themes.Get(i)!;
            var ambient = RoadLook.Ambient(theme.skyColor);
            var light = new Vector3(ambient.r, ambient.g, ambient.b) + sun;
            Vector3 Lit(Color c) => new Vector3(c.r, c.g, c.b) * light;
            var floor = Lit(theme.floorColor);
            // a pastel floor that burns out to white (or dims to grey) no longer reads as its colour set
            Assert.True(MathF.Max(floor.X, MathF.Max(floor.Y, floor.Z)) <= 1.02f, $"theme {i}: the lit floor {floor} burns out");
            // Judged by the brightest channel, so a strong single hue passes. The first theme may
            // be far darker than the rest, with a floor of 0.15 against 0.75. The obstacle
            // distance below is taken after clamping to 0..1: channels of 1.4 and 1.1 both show as
            // 1 and must not count as a difference.
            Assert.True(MathF.Max(floor.X, MathF.Max(floor.Y, floor.Z)) >= (i == 0 ? 0.15f : 0.75f), $"theme {i}: the lit floor {floor} is murky");
            foreach (var obstacle in new[] { theme.obstaclesColorA, theme.obstaclesColorB })
                Assert.True(Vector3.Distance(Vector3.Clamp(Lit(obstacle), Vector3.Zero, Vector3.One), Vector3.Clamp(floor, Vector3.Zero, Vector3.One)) > 0.45f, $"theme {i}: obstacle {obstacle} melts into the lit floor");
        }
    }

    [Fact]
    public void NumberPieces_HoldAnchorsForUpToThreeDigits_AndEveryDigitModelExists()
    {
        foreach (var theme in Themes)
        {
            var number = Resources.Load<NumberSegment>(KivoFactory.Roads.ThemeFolder(theme) + "NumberSegment");
            Assert.NotNull(number);
            Assert.True(number.digitPositionsForOneDigitNumbers.Count >= 1);
            Assert.True(number.digitPositionsForTwoDigitNumbers.Count >= 2);
            Assert.True(number.digitPositionsForThreeDigitNumbers.Count >= 3);
            // A number may need any digit, so all ten models are loaded for both themes.
            for (var digit = 0; digit <= 9; digit++)
                Assert.NotNull(Resources.Load<Transform>(KivoFactory.Roads.ThemeFolder(theme) + "Numbers/" + digit));
        }
    }

    [Fact]
    public void HandMadeLevels_NameExistingSegments()
    {
        var configs = KivoFactory.Levels.Configs.All;
        Assert.True(configs.Count >= 6, "levels 1 to 5 are hand-made");
        // Starts at 1 because the index is the level's rank; entry 0 is not checked. At least six
        // entries are therefore needed to cover levels 1 to 5.
        for (var rank = 1; rank < configs.Count; rank++)
        {
            var config = KivoFactory.Levels.Configs.Get(rank);
            Assert.NotNull(config);
            // an empty list leaves a later level to the curves; the first levels are always laid by hand
            if (rank <= 5) Assert.NotEmpty(config.segments);
            foreach (var pair in config.segments)
            {
                Assert.InRange(pair.x, LevelSegments.MinDifficulty, LevelSegments.MaxDifficulty);
                // x is a difficulty and y a zero-based place in that difficulty's file list, so
                // with 4 files y may be 0 to 3. Removing a segment file can break a hand-made
                // level through this index. The files counted are those of the ordinary theme.
                Assert.InRange(pair.y, 0, KivoFactory.Roads.GetFilesByDifficulty(LevelModel.OrdinaryTheme, pair.x).Count - 1);
            }
        }
    }

    /// <summary>
    /// Works on the colours as written in the theme, before any light, whereas the test of lit
    /// floors compares them under sun and ambient light. A new colour set has to pass both.
    /// </summary>
    [Fact]
    public void ThemeColourSets_AtLeastSix_WithObstaclesThatStandOutFromTheFloor()
    {
        var all = KivoFactory.Levels.Themes.All;
        Assert.True(all.Count >= 6);
        for (var i = 0; i < all.Count; i++)
        {
            var theme = KivoFactory.Levels.Themes.Get(i)!;
            // what can be swallowed must stand out from the floor it stands on
            foreach (var obstacle in new[] { theme.obstaclesColorA, theme.obstaclesColorB })
            {
                Assert.True(Saturation(obstacle) >= 0.5f, $"theme {i}: obstacle colour {obstacle} is washed out");
                Assert.True(Distance(obstacle, theme.floorColor) > 0.5f, $"theme {i}: obstacle colour {obstacle} is too close to the floor");
            }
        }
    }

    /// <summary>
    /// Straight-line distance over red, green and blue, leaving alpha out. Differences of 0.3, 0.4
    /// and 0 give 0.5, which is right at the limit used above and not enough.
    /// </summary>
    static float Distance(Color a, Color b) => new Vector3(a.r - b.r, a.g - b.g, a.b - b.b).Length();

    /// <summary>
    /// The spread of the channels relative to the strongest: (0.8, 0.4, 0.4) gives 0.4 / 0.8 = 0.5.
    /// Black returns 0, since 0 / 0 would be NaN.
    /// </summary>
    static float Saturation(Color c)
    {
        var max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        var min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        return max <= 0f ? 0f : (max - min) / max;
    }
}
