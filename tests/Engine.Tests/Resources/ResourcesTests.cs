/*
 * Checks how Resources finds, caches, shares and frees assets, and how configuration assets are
 * read from and written to JSON. The tests run on the fixture folder set up by the base class, so
 * the expected numbers and texts come from files there. Identity is compared as often as content,
 * since loading a path twice must give the same live object until it is unloaded or destroyed. The
 * unloading test also depends on garbage collection, so its loads sit in helper methods of their
 * own.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tests.Loading;

public sealed class ResourcesTests : ResourcesFixture
{
    [Fact]
    public void ConfigAsset_IsReadByTheDataRules_AndShared()
    {
        var config = Resources.Load<TestConfig>("Configs/TestConfig");

        Assert.NotNull(config);
        Assert.Equal(("TestConfig", "Configs/TestConfig"), (config.Name, config.ResourcePath));
        Assert.Equal(7, config.speed);
        Assert.Equal(new Color(1, 0.5f, 0, 1), config.tint);
        Assert.Equal(new[] { ("Start", 10), ("Hill", 3) }, config.levels.Select(l => (l.name, l.gems)));
        Assert.Equal(WrapMode.PingPong, config.wrap);
        // A reference inside the config goes through the same cache as a direct load, so both lead
        // to one object.
        Assert.Same(Resources.Load<TextAsset>("Texts/Notes"), config.notes);
        // Asking by a base type must find the instance already loaded, not read the file a second
        // time.
        Assert.Same(config, Resources.Load<ConfigAsset>("Configs/TestConfig"));
        Assert.Same(config, Resources.Load<Asset>("Configs/TestConfig"));
    }

    [Fact]
    public void ConfigAsset_WrittenAndReadBack_IsTheSame()
    {
        var config = Resources.Load<TestConfig>("Configs/TestConfig")!;
        // A value that differs from the file's 7 shows that the JSON is written from the live
        // object.
        config.speed = 99;
        var json = ConfigAsset.ToJson(config);
        // The key "asset" has two uses: at the top it names the config's type, and inside a field
        // it gives the path of another asset.
        Assert.Contains("\"asset\": \"Engine.Tests.Loading.TestConfig\"", json, StringComparison.Ordinal);
        Assert.Contains("\"asset\": \"Texts/Notes\"", json, StringComparison.Ordinal);

        var copy = new TestConfig();
        Assert.True(copy.Overwrite(json, out var error), error);
        Assert.Equal(99, copy.speed);
        Assert.Same(config.notes, copy.notes);
        // Comparing the two texts covers the written fields that are not checked one by one above.
        Assert.Equal(json, ConfigAsset.ToJson(copy));
    }

    [Fact]
    public void ConfigOverwrite_WithBrokenText_ChangesNothing()
    {
        var config = Resources.Load<TestConfig>("Configs/TestConfig")!;
        var before = ConfigAsset.ToJson(config);
        // The speed is valid and comes before the bad gems value, so applying fields as they are
        // read would leave it at 1. The overwrite has to be all or nothing.
        Assert.False(config.Overwrite("""{"speed": 1, "levels": [{"gems": "x"}]}""", out var error));
        Assert.Contains("$.levels[0].gems", error, StringComparison.Ordinal);
        Assert.Equal(before, ConfigAsset.ToJson(config));
    }

    [Fact]
    public void ConfigAsset_AsPlainData_WritesAndOverwritesItsFields()
    {
        var config = Resources.Load<TestConfig>("Configs/TestConfig")!;
        var json = JsonData.ToJson(config);
        Assert.Contains("\"speed\":7", json, StringComparison.Ordinal);
        // Plain JSON leaves out the reference to another asset, unlike ConfigAsset.ToJson, which
        // writes its path.
        Assert.DoesNotContain("notes", json, StringComparison.Ordinal);

        // The null for notes is skipped as well, so the reference survives while speed changes.
        Assert.True(JsonData.FromJsonOverwrite("""{"speed": 3, "notes": null}""", config));
        Assert.Equal(3, config.speed);
        Assert.NotNull(config.notes);
        Assert.Equal(3, JsonData.FromJson<TestConfig>(JsonData.ToJson(config))!.speed);
    }

    [Fact]
    public void ConfigFileOfBareFields_LoadsAsTheAskedType()
    {
        // A file without a type name takes its type from the request, and the missing levels come
        // out as an empty list, not null.
        var config = Resources.Load<TestConfig>("Configs/BareConfig");
        Assert.NotNull(config);
        Assert.Equal(12, config.speed);
        Assert.Empty(config.levels);
    }

    [Theory]
    [InlineData("Configs/BrokenConfig", "$.levels[0].gems")]
    [InlineData("Configs/OtherKind", "it holds a OtherConfig, not a TestConfig")]
    public void BrokenOrMismatchedConfig_LogsAnError_AndLoadsAsNothing(string path, string reason)
    {
        using var log = Log.Capture();
        Assert.Null(Resources.Load<TestConfig>(path));
        // Exactly one entry is allowed, so a failure reported twice on its way up would be caught.
        var e = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, e.Level);
        Assert.Contains("Configuration asset \"" + path + "\" can't be loaded", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SameFile_AsTextAndAsConfig_GivesTwoAssets()
    {
        // The text is loaded first on purpose: a cache keyed by path alone would then offer the
        // TextAsset for the config request.
        var text = Resources.Load<TextAsset>("Configs/TestConfig");
        var config = Resources.Load<TestConfig>("Configs/TestConfig");
        Assert.Contains("\"speed\": 7", text!.Text, StringComparison.Ordinal);
        Assert.NotNull(config);
        Assert.Same(text, Resources.Load<TextAsset>("Configs/TestConfig"));
    }

    [Fact]
    public void LoadAll_GivesEveryMatchingAssetUnderTheFolder_InPathOrder()
    {
        Assert.Equal(new[] { "Made by us.", "Read me first.\n", "# deep" }, Resources.LoadAll<TextAsset>("Texts").Select(t => t.Text));
        Assert.Equal(new[] { 5, 1 }, Resources.LoadAll<TestPickup>("Prefabs").Select(p => p.value));
        // The folder has files but none of the asked type; like a missing folder, that gives an
        // empty result and not null.
        Assert.Empty(Resources.LoadAll<TestPickup>("Texts"));
        Assert.Empty(Resources.LoadAll<TextAsset>("NoSuchFolder"));
        // A slash at the end of the folder name is accepted.
        Assert.Single(Resources.LoadAll<TestConfig>("Configs/"), c => c.speed == 7);
    }

    [Fact]
    public void RegisteredLoader_MakesItsAssets_ForLoadAndForTemplateFields()
    {
        // The extension is given without its dot here and with it in the failing loader test; both
        // forms work.
        Resources.RegisterLoader<TestBlob>("blob", (full, _) => new TestBlob(File.ReadAllText(full)));

        var blob = Resources.Load<TestBlob>("Data/Thing");
        Assert.Equal(("blob:hello", "Data/Thing", "Thing"), (blob!.Content, blob.ResourcePath, blob.Name));
        // The loader is registered for TestBlob, so asking for the same file as text finds
        // nothing.
        Assert.Null(Resources.Load<TextAsset>("Data/Thing"));

        var tree = Template.FromJson("""{"root": {"components": [{"type": "TestPanel", "fields": {"blob": {"asset": "Data/Thing"}}}]}}""")!;
        // The template field must get the cached blob, which shows that registered loaders also
        // serve references in templates.
        Assert.Same(blob, tree.GetComponent<TestPanel>()!.blob);
        Assert.Contains("\"blob\":{\"asset\":\"Data/Thing\"}", Template.ToJson(tree, indented: false), StringComparison.Ordinal);
    }

    [Fact]
    public void FailingLoader_IsLogged_AndTheNextLoaderIsTried()
    {
        // This loader is tried before the one that normally reads text files, or the error would
        // not be logged and the text still returned.
        Resources.RegisterLoader(".txt", typeof(TextAsset), (_, _, _) => throw new InvalidDataException("bad header"));
        using var log = Log.Capture();
        var notes = Resources.Load<TextAsset>("Texts/Notes");
        Assert.Equal("Read me first.\n", notes!.Text);
        Assert.True(log.Contains(LogLevel.Error, "bad header"));
    }

    /// <summary>
    /// Keeps the strong reference in a frame that is gone on return. Inlined, it could linger in
    /// the test's own frame and keep the asset alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference LoadUnheld(string path, Type type) => new(Resources.Load(path, type));

    /// <summary>
    /// Kept apart for the same reason: afterwards only the live scene object leads to the notes.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void LoadIntoLiveObject()
    {
        var holder = new SceneObject("Holder").AddComponent<AssetHolder>();
        holder.text = Resources.Load<TextAsset>("Texts/Notes");
    }

    [Fact]
    public void UnloadUnusedAssets_FreesWhatNothingHolds_AndKeepsWhatALiveObjectHolds()
    {
        var credits = LoadUnheld("Texts/Credits", typeof(TextAsset));
        var coin = LoadUnheld("Prefabs/Coin", typeof(SceneObject));
        LoadIntoLiveObject();
        // Counted after loading, so it includes the root that the coin prefab keeps in the
        // template scene; unloading the coin must take away just that one.
        int roots = TemplateRootCount;
        Assert.True(credits.IsAlive && coin.IsAlive);

        int freed = Resources.UnloadUnusedAssets();

        Assert.False(credits.IsAlive);
        Assert.False(coin.IsAlive);
        // The credits text and the coin make two; the notes are still held and do not count.
        Assert.Equal(2, freed);
        Assert.Equal(roots - 1, TemplateRootCount);
        var held = SceneObject.Find("Holder")!.GetComponent<AssetHolder>()!.text;
        // The held asset must also stay in the cache, or a new load would create a second copy
        // beside it.
        Assert.Same(held, Resources.Load<TextAsset>("Texts/Notes"));
        Assert.Equal(5, Resources.Load<TestPickup>("Prefabs/Coin")!.value);
    }

    [Fact]
    public void UnloadAsset_DestroysIt_AndTheNextLoadReadsTheFileAgain()
    {
        var first = Resources.Load<TextAsset>("Texts/Notes")!;
        Resources.UnloadAsset(first);
        Assert.False(first.IsAlive);
        var second = Resources.Load<TextAsset>("Texts/Notes")!;
        // The first object is destroyed, so the cache has to make a new one, equal in content.
        Assert.NotSame(first, second);
        Assert.Equal(first.Text, second.Text);
    }

    [Fact]
    public void DestroyedAsset_IsNotHandedOutAgain()
    {
        var first = Resources.Load<TestConfig>("Configs/TestConfig")!;
        // This destroys the asset without going through Resources, so the next load has to notice
        // that its cached object is dead.
        EngineObject.DestroyImmediate(first);
        var second = Resources.Load<TestConfig>("Configs/TestConfig");
        Assert.NotNull(second);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void InstantiatedAsset_IsACopyWithoutThePath()
    {
        var config = Resources.Load<TestConfig>("Configs/TestConfig")!;
        var copy = EngineObject.Instantiate(config);
        Assert.NotSame(config, copy);
        // The copy does not stand for the file, so it carries no path, although its field values
        // are taken over.
        Assert.Equal("", copy.ResourcePath);
        Assert.Equal(7, copy.speed);
    }
}
