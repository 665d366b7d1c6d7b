/*
 * Checks how stored JSON templates become component trees and how those trees are written back.
 * Resources.Load yields an inert template, EngineObject.Instantiate turns it into a live clone,
 * and Template writes a tree to JSON and reads it again. Repeated loads of a path share one
 * template, so the tests make their edits on clones. The log is part of the contract: a missing
 * path is silent, a malformed template gives one error, and a missing asset or refused path gives
 * a warning. Log.Capture therefore has to start before the load under test.
 */
using System.Numerics;

namespace Engine.Tests.Loading;

public sealed class TemplateTests : ResourcesFixture
{
    [Fact]
    public void LoadedTemplate_IsTemplateOnly_WithEveryStoredValue()
    {
        var panel = Resources.Load<TestPanel>("Menus/Panel");

        Assert.NotNull(panel);
        var so = panel.SceneObject;
        Assert.True(so.IsTemplate);
        // Awake raises this counter, so zero shows that loading did not wake the template.
        Assert.Equal(0, panel.awakened);
        Assert.Equal(("Panel", 5, "Menu"), (so.Name, so.Layer, so.Tag));
        var rect = Assert.IsType<RectTransform>(so.Transform);
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(-20, -40), new Vector2(3, 4)), (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta, rect.AnchoredPosition));
        Assert.Equal((3, "Shop", new Vector3(1, 2, 3), WrapMode.Loop), (panel.count, panel.title, panel.offset, panel.wrap));
        Assert.Equal(0.5f, panel.curve.Evaluate(0.5f), 4);

        var frame = so.Transform.Find("Frame")!;
        Assert.Equal(new Vector3(0, 10, 0), frame.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), frame.LocalScale);
        // Compared to three decimals, so a tiny rounding error in the angle does not fail the
        // test.
        Assert.Equal(90f, frame.LocalEulerAngles.Y, 3);
        Assert.Same(frame.SceneObject, panel.frame);
        Assert.Same(frame, panel.frameTransform);
        Assert.Same(panel, panel.self);
        Assert.Equal(new[] { "X", "Buy", "Buy more" }, panel.buttons.Select(b => b.label));
        // Two stored references to one object must resolve to one instance, not to two equal
        // copies.
        Assert.Same(panel.closeButton, panel.buttons[0]);
        Assert.Same(panel, panel.closeButton!.owner);
        Assert.False(panel.buttons[2].SceneObject.ActiveSelf);
        Assert.False(panel.buttons[2].Enabled);
        Assert.Equal("Read me first.\n", panel.notes!.Text);
        Assert.Equal(7, panel.config!.speed);
        Assert.Equal(1, panel.pickupPrefab!.value);
        // The prefab field holds the pickup's own template; loading the panel does not instantiate
        // it.
        Assert.True(panel.pickupPrefab.SceneObject.IsTemplate);
    }

    /// <summary>
    /// Cloning has to treat references in two ways: those pointing inside the tree move to the
    /// clone's own objects, while those to assets and other templates stay shared.
    /// </summary>
    [Fact]
    public void Instantiate_RepointsInternalReferencesAtTheClone_AndSharesAssets()
    {
        var template = Resources.Load<TestPanel>("Menus/Panel")!;
        var clone = EngineObject.Instantiate(template);

        Assert.False(clone.SceneObject.IsTemplate);
        Assert.Equal(1, clone.awakened);
        Assert.Equal(0, template.awakened);
        // Being a different object is not enough, since the reference could point anywhere; the
        // next check requires the button to sit under the clone.
        Assert.NotSame(template.closeButton, clone.closeButton);
        Assert.True(clone.closeButton!.Transform.IsChildOf(clone.Transform));
        Assert.Same(clone, clone.closeButton.owner);
        Assert.Same(clone, clone.self);
        Assert.Same(clone.Transform.Find("Frame")!.SceneObject, clone.frame);
        Assert.All(clone.buttons, b => Assert.True(b.Transform.IsChildOf(clone.Transform)));
        Assert.Same(template.notes, clone.notes);
        Assert.Same(template.config, clone.config);
        Assert.Same(template.pickupPrefab, clone.pickupPrefab);
        // Loading again must give the very object that was cloned, so instantiating neither used
        // it up nor replaced it.
        Assert.Same(template, Resources.Load<TestPanel>("Menus/Panel"));
    }

    /// <summary>
    /// Edits a clone, saves it, and reads it back from a separate folder, so that what comes back
    /// can only be what was written.
    /// </summary>
    [Fact]
    public void ChangedInstance_WrittenAndReadBack_KeepsTheChanges()
    {
        var clone = EngineObject.Instantiate(Resources.Load<TestPanel>("Menus/Panel")!);
        clone.count = 42;
        clone.title = "Sale \"now\"";
        // The order matters. The buttons start as X, Buy, Buy more; closeButton takes Buy at index
        // 1, then removing index 0 moves Buy to index 0. From there buttons[1] is Buy more, which
        // the stored template has disabled.
        clone.closeButton = clone.buttons[1];
        clone.buttons.RemoveAt(0);
        clone.Transform.Find("Frame")!.LocalPosition = new Vector3(5, 6, 7);
        clone.SceneObject.Layer = 7;
        ((RectTransform)clone.Transform).Pivot = new Vector2(0, 1);
        clone.buttons[1].Enabled = true;
        var extra = new SceneObject("Extra");
        // The new button has to hang inside the clone's tree, because the check after reading
        // wants each listed button to be a descendant of the panel.
        extra.Transform.SetParent(clone.Transform.Find("Frame"), false);
        extra.AddComponent<TestButton>().label = "New";
        clone.buttons.Add(extra.GetComponent<TestButton>()!);

        // The random folder name keeps runs apart. The file lies in a Menus subfolder so that the
        // folder above can serve as the resource root. Nothing here creates these folders, so
        // Template.Save has to.
        var file = Path.Combine(Path.GetTempPath(), "pothole-template-" + Guid.NewGuid().ToString("N"), "Menus", "Changed.json");
        try
        {
            Template.Save(clone.SceneObject, file);
            // Paths now resolve in the temporary folder, which holds just the saved file. The
            // panel is found there, but the notes asset is not, which is why that field reads back
            // as null.
            Resources.Root = Path.GetDirectoryName(Path.GetDirectoryName(file))!;
            var read = Resources.Load<TestPanel>("Menus/Changed");

            Assert.NotNull(read);
            Assert.True(read.SceneObject.IsTemplate);
            Assert.Equal((42, "Sale \"now\"", 7), (read.count, read.title, read.SceneObject.Layer));
            Assert.Equal(new Vector2(0, 1), ((RectTransform)read.Transform).Pivot);
            Assert.Equal(new Vector3(5, 6, 7), read.Transform.Find("Frame")!.LocalPosition);
            Assert.Equal(new[] { "Buy", "Buy more", "New" }, read.buttons.Select(b => b.label));
            Assert.Same(read.buttons[0], read.closeButton);
            Assert.True(read.buttons[1].Enabled);
            Assert.All(read.buttons, b => Assert.True(b.Transform.IsChildOf(read.Transform)));
            // Climbs from the button through Frame to the root, showing that the nesting survived
            // as well as the list.
            Assert.Same(read, read.buttons[0].SceneObject.Transform.Parent!.Parent!.SceneObject.GetComponent<TestPanel>());
            // Assets come back by their paths, from the original folder's files.
            Assert.Null(read.notes);
            Assert.Equal(90f, read.Transform.Find("Frame")!.LocalEulerAngles.Y, 3);
        }
        finally
        {
            // Goes two levels up to remove the random folder itself, and sits in finally so that a
            // failed check still cleans up.
            Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(file))!, true);
        }
    }

    [Fact]
    public void WrittenTemplate_StoresAssetsByPath_AndRoundTripsExactly()
    {
        var template = Resources.Load<TestPanel>("Menus/Panel")!;
        var json = Template.ToJson(template.SceneObject);

        // Line ends are normalised first, so the check holds whichever kind the writer emits.
        Assert.Contains("\"notes\": {\n", json.Replace("\r\n", "\n", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.Contains("\"asset\": \"Texts/Notes\"", json, StringComparison.Ordinal);
        Assert.Contains("\"asset\": \"Configs/TestConfig\"", json, StringComparison.Ordinal);
        Assert.Contains("\"asset\": \"Prefabs/Pickup\"", json, StringComparison.Ordinal);
        // A reference inside the tree is stored as an object path under "ref", unlike the "asset"
        // entries above.
        Assert.Contains("\"ref\": \"Frame/Buy[1]\"", json, StringComparison.Ordinal);
        // onClosed is a delegate and awakened is marked NonSerialized, so neither belongs in the
        // stored text.
        Assert.DoesNotContain("onClosed", json, StringComparison.Ordinal);
        Assert.DoesNotContain("awakened", json, StringComparison.Ordinal);

        var again = Template.FromJson(json, "again")!;
        var panel = again.GetComponent<TestPanel>()!;
        Assert.Same(template.notes, panel.notes);
        Assert.Same(template.pickupPrefab, panel.pickupPrefab);
        // Comparing the whole text also covers the fields that no single check names.
        Assert.Equal(json, Template.ToJson(again));
    }

    /// <summary>
    /// A missing path is an ordinary answer, not a fault. The cases are a missing name in a real
    /// folder, a missing folder, and a path that goes on below an asset as if it were a folder.
    /// </summary>
    [Fact]
    public void MissingPath_GivesNull_AndLogsNothing()
    {
        using var log = Log.Capture();
        Assert.Null(Resources.Load<TestPanel>("Menus/NoSuchPopup"));
        Assert.Null(Resources.Load<SceneObject>("NoFolder/Thing"));
        Assert.Null(Resources.Load<TextAsset>("Texts/Notes/Deeper"));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Each case pairs a broken template with a fragment of the expected reason. Reasons can carry
    /// the place in the JSON: $.root.children[0].components[0].type is the type of the first
    /// component on the root's first child.
    /// </summary>
    [Theory]
    [InlineData("Broken/NotJson", "not JSON")]
    [InlineData("Broken/NoRoot", "no \"root\" object")]
    [InlineData("Broken/UnknownComponent", "$.root.children[0].components[0].type: no Component type is called NoSuchBehaviour")]
    [InlineData("Broken/WrongKind", "$.root.components[0].fields.count: expected a whole number, found the string \"many\"")]
    [InlineData("Broken/DanglingRef", "no object at \"Frame/Clsoe\"")]
    [InlineData("Broken/BadLayer", "$.root.layer: expected a layer 0..31, found 40")]
    [InlineData("Broken/NewerFormat", "format 9")]
    [InlineData("Broken/WrongRefType", "gives a TestPanel, the field holds TestButton")]
    public void MalformedTemplate_LogsOneError_ReturnsNull_AndLeavesNothingBehind(string path, string reason)
    {
        // Taken before the load, so an equal count afterwards shows that no half-built template
        // stayed behind.
        int before = TemplateRootCount;
        using var log = Log.Capture();

        Assert.Null(Resources.Load<TestPanel>(path));

        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("Template \"" + path + "\" can't be loaded", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.Equal(before, TemplateRootCount);
    }

    /// <summary>
    /// Unlike a dangling "ref", which rejects the whole template, a missing asset costs just its
    /// own field. The count of 1 shows that the other data still arrived.
    /// </summary>
    [Fact]
    public void MissingAssetInATemplate_WarnsAndLeavesTheFieldEmpty()
    {
        using var log = Log.Capture();
        var panel = Resources.Load<TestPanel>("Menus/MissingAsset");
        Assert.NotNull(panel);
        Assert.Equal(1, panel.count);
        Assert.Null(panel.notes);
        Assert.True(log.Contains(LogLevel.Warning, "asset \"Texts/DoesNotExist\""));
    }

    /// <summary>
    /// Same, not Equal, is the point: differently spelled paths must share one template instead of
    /// each loading a copy.
    /// </summary>
    [Theory]
    [InlineData("menus/panel")]
    [InlineData("MENUS/Panel")]
    [InlineData("Menus\\Panel")]
    [InlineData("Menus//Panel/")]
    public void Paths_MatchWhateverTheCaseAndSeparators(string path)
        => Assert.Same(Resources.Load<TestPanel>("Menus/Panel"), Resources.Load<TestPanel>(path));

    /// <summary>
    /// The rule looks at the path's form, not where it ends up: Menus/./Panel never leaves the
    /// folder but is refused too. The warning tells a refusal from a plain miss, which logs
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("../Resources/Menus/Panel")]
    [InlineData("Menus/../../Fixtures/Resources/Menus/Panel")]
    [InlineData("/etc/passwd")]
    [InlineData("Menus/./Panel")]
    public void PathsLeavingTheFolder_AreRefused(string path)
    {
        using var log = Log.Capture();
        Assert.Null(Resources.Load<TestPanel>(path));
        Assert.True(log.Contains(LogLevel.Warning, "is refused"));
    }

    [Fact]
    public void TemplateAskedAsAnotherComponent_GivesTheRootsComponentOrNothing()
    {
        var pickup = Resources.Load<TestPickup>("Prefabs/Pickup")!;
        Assert.Same(pickup.SceneObject, Resources.Load<SceneObject>("Prefabs/Pickup"));
        Assert.Same(pickup.Transform, Resources.Load<Transform>("Prefabs/Pickup"));
        // Counted once the pickup is loaded, so any growth would come from the failed request for
        // a TestButton, which the pickup's root does not have.
        int roots = TemplateRootCount;
        Assert.Null(Resources.Load<TestButton>("Prefabs/Pickup"));
        Assert.Equal(roots, TemplateRootCount);
    }

    [Fact]
    public void LoadScene_WithoutABuildCallback_InstantiatesTheSceneTemplate()
    {
        var scene = SceneManager.LoadScene("Demo");
        var root = Assert.Single(scene.RootObjects);
        Assert.Equal("DemoRoot", root.Name);
        Assert.False(root.IsTemplate);
        // The pickup prefab stores 1, so 9 has to come from the scene's own data.
        Assert.Equal(9, root.GetComponentInChildren<TestPickup>()!.value);
    }
}
