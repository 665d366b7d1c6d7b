/*
 * Checks catalog lookup by folder, id and path, and the building of a catalog from files on disk.
 * Lookup tests install an in-memory catalog through the static ResourceEx.Instance; those that
 * load assets also write files to a temporary folder and point Resources.Root at it. Build and
 * Write scan that folder directly, and the last test compares the committed catalog with one
 * generated from the source resources.
 */
using Engine;
using Vardek;

namespace Framework.Tests.Core;

public class ResourceExTests : IDisposable
{
    readonly HeadlessHost _host = new();
    /// <summary>
    /// Captured in an initializer, before a test body can move the static root, so that Dispose can
    /// put it back.
    /// </summary>
    readonly string _oldRoot = Resources.Root;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pothole-catalog-" + Guid.NewGuid().ToString("N"));

    public ResourceExTests()
    {
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        _host.Dispose();
        Resources.Root = _oldRoot;
        // An IOException here only leaves a temporary folder behind, so it does not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    static ResourceEx.File Entry(string dire, string name, params int[] ids) =>
        new() { dire = dire, name = name, path = dire + name, ids = ids.ToList() };

    static ResourceEx Catalog(params ResourceEx.File[] files)
    {
        // The entries keep the order given by the caller; several tests rely on that order
        // differing from id order.
        var catalog = new ResourceEx { files = files.ToList() };
        ResourceEx.Instance = catalog;
        return catalog;
    }

    void WriteText(string path, string text)
    {
        var full = Path.Combine(_dir, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    static string Names(IEnumerable<ResourceEx.File> files) => string.Join(" ", files.Select(f => f.name));

    /// <summary>
    /// Without subfolders the folder must match by case, and its trailing slash is optional. With
    /// them a prefix in any case is enough, so "game/heros" also takes in Skin2. H1 and Hole1 share
    /// id 1 and come out in catalog order.
    /// </summary>
    [Theory]
    [InlineData("Game/Heros", false, "H1 H3 H5")]
    [InlineData("Game/Heros/", false, "H1 H3 H5")]
    [InlineData("game/heros", false, "")]
    [InlineData("game/heros", true, "H1 H3 Skin2 H5")]
    [InlineData("Game/", true, "H1 Hole1 H3 Skin2 H5")]
    [InlineData("Game/", false, "")]
    [InlineData("", true, "H1 Hole1 H3 Skin2 H5")]
    public void LoadAll_SelectsByFolder_InIdOrder(string dire, bool subfolders, string names)
    {
        Catalog(
            Entry("Game/Heros/", "H5", 5),
            Entry("Game/Heros/", "H1", 1),
            Entry("Game/Heros/", "H3", 3),
            Entry("Game/Heros/Skins/", "Skin2", 4),
            Entry("Game/Holes/", "Hole1", 1));
        Assert.Equal(names, Names(ResourceEx.LoadAll(dire, subfolders)));
    }

    [Fact]
    public void LoadAll_TestsTheFolderBeforeTheMatch_AndLeavesTheCatalogAlone()
    {
        var catalog = Catalog(Entry("A/", "A2", 2), Entry("B/", "B1", 1), Entry("A/", "A1", 1));
        var asked = new List<string>();

        var result = ResourceEx.LoadAll("A", false, f => { asked.Add(f.name); return f.Id > 1; });

        Assert.Equal("A2", Names(result));
        // B1 is dropped by its folder and never reaches the filter. The names arrive in catalog
        // order, so filtering comes before sorting by id.
        Assert.Equal(["A2", "A1"], asked);
        // The sort must work on a copy, because the list belongs to the shared catalog.
        Assert.Equal("A2 B1 A1", Names(catalog.files));
    }

    [Fact]
    public void LoadById_TakesTheFirstEntryWithThatId()
    {
        WriteText("Texts/First_7.txt", "first");
        WriteText("Texts/Second_7.txt", "second");
        Resources.Root = _dir;
        // The ids come from the entries, not from the file names: the first entry is listed under
        // 8 and is passed over. The other two both have id 7, so First_7 wins by position.
        Catalog(Entry("Texts/", "Second_7", 8), Entry("Texts/", "First_7", 7), Entry("Texts/", "Second_7", 7));

        Assert.Equal("first", ResourceEx.Load<TextAsset>("Texts", 7)!.Text);
        Assert.Null(ResourceEx.Load<TextAsset>("Texts", 9));
        // The folder is compared by case here too.
        Assert.Null(ResourceEx.Load<TextAsset>("texts", 7));
    }

    [Fact]
    public void GenericLoadAll_SkipsEntriesWhoseAssetIsMissing()
    {
        WriteText("Texts/T_1.txt", "one");
        WriteText("Texts/T_3.txt", "three");
        Resources.Root = _dir;
        // T_2 is listed but has no file, so it is left out without failing the rest. T_3 stands
        // first in the catalog, yet the result is in id order.
        Catalog(Entry("Texts/", "T_3", 3), Entry("Texts/", "T_2", 2), Entry("Texts/", "T_1", 1));

        var loaded = ResourceEx.LoadAll<TextAsset>("Texts", false);

        Assert.Equal(["one", "three"], loaded.Select(t => t.Text));
    }

    /// <summary>
    /// With subfolders a prefix in any case is enough. Without them the strings must be equal, so
    /// the Skins folder is not similar to its parent. A null path does not match even with
    /// subfolders on.
    /// </summary>
    [Theory]
    [InlineData(null, "A/", true, false)]
    [InlineData("Game/Heros/", "game/", true, true)]
    [InlineData("Game/Heros/", "game/", false, false)]
    [InlineData("Game/Heros/", "Game/Heros/", false, true)]
    [InlineData("Game/Heros/Skins/", "Game/Heros/", false, false)]
    public void IsSimilarPath_PrefixIgnoringCase_OrExact(string? path, string str, bool subfolders, bool similar)
    {
        Assert.Equal(similar, ResourceEx.IsSimilarPath(path, str, subfolders));
    }

    /// <summary>
    /// Numbers are read in name order. One beyond the int range, 99999999999, is skipped while the
    /// 2 after it still counts, and 007 reads as 7.
    /// </summary>
    [Theory]
    [InlineData("Hero_3", new[] { 3 })]
    [InlineData("12_Name", new[] { 12 })]
    [InlineData("Name_12_5", new[] { 12, 5 })]
    [InlineData("Theme", new int[0])]
    [InlineData("Big_99999999999_2", new[] { 2 })]
    [InlineData("007", new[] { 7 })]
    public void IdsOf_AreTheNumbersOfTheName(string name, int[] ids)
    {
        Assert.Equal(ids, ResourceCatalog.IdsOf(name));
    }

    [Fact]
    public void Build_ListsOnlyFilesWithIds_WithFolderAndPathWithoutExtension()
    {
        WriteText("Game/Heros/Hero_3.json", "{}");
        WriteText("Game/Heros/Hero_3.png", "");
        WriteText("Game/Heros/Hero.json", "{}");
        WriteText("Sprites/UI/Panel_2.png", "");
        WriteText("Sprites/UI/Panel_2.sprite.json", "{}");
        WriteText("Top_1.txt", "");

        var files = ResourceCatalog.Build(_dir);

        // Hero.json has no number and is left out. Hero_3 and Panel_2 each exist as two files but
        // give one entry, since the path drops the extension, ".sprite.json" included.
        Assert.Equal(["Game/Heros/Hero_3", "Sprites/UI/Panel_2", "Top_1"], files.Select(f => f.path));
        Assert.Equal(["Game/Heros/", "Sprites/UI/", ""], files.Select(f => f.dire));
        Assert.Equal([3], files[0].ids);
        Assert.Equal(["Hero"], files[0].tags);
    }

    [Fact]
    public void GeneratedCatalog_LoadsBackAsTheSameEntries()
    {
        WriteText("Game/Heros/Hero_3_10.json", "{}");
        WriteText("Game/Holes/Hole_1.json", "{}");
        // Write stores the catalog under the scanned folder, so once the root points there it
        // loads like any other resource.
        ResourceCatalog.Write(_dir);
        Resources.Root = _dir;

        var loaded = Resources.Load<ResourceEx>("Configs/ResourceEx")!;

        Assert.Equal(["Game/Heros/Hero_3_10", "Game/Holes/Hole_1"], loaded.files.Select(f => f.path));
        Assert.Equal([3, 10], loaded.files[0].ids);
        Assert.Equal("Game/Heros/", loaded.files[0].dire);
    }

    [Fact]
    public void CommittedCatalog_MatchesTheContentFolder()
    {
        var resources = ContentFolders.SourceResources();
        var committed = Path.Combine(resources, ResourceCatalog.CatalogFile);
        var expected = ResourceCatalog.Generate(resources);
        // The existence check keeps a missing catalog from throwing on the read, so the comparison
        // below decides and its message names the command to run.
        var actual = File.Exists(committed) ? File.ReadAllText(committed) : "";
        Assert.True(expected == actual,
            $"{ResourceCatalog.CatalogFile} is stale: run `{ResourceCatalog.RegenerateCommand}` and commit the result");
    }
}
