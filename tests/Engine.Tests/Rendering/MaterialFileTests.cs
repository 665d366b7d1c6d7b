/*
 * Checks that a material written to a file loads with its values, is shared by the templates that
 * name it, and is refused with a logged reason when the file is broken. Each test writes its files
 * into a temporary folder of its own, which the constructor makes the resource root and Dispose
 * removes.
 */
namespace Engine.Tests.Rendering;

public sealed class MaterialFileTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly string _root = Path.Combine(Path.GetTempPath(), "material-tests-" + Guid.NewGuid().ToString("N"));

    public MaterialFileTests()
    {
        // File.WriteAllText does not create folders, so Mats must exist before a test writes into
        // it.
        Directory.CreateDirectory(Path.Combine(_root, "Mats"));
        Resources.Root = _root;
    }

    public void Dispose()
    {
        Resources.Root = null!;
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    void Write(string path, string text) => File.WriteAllText(Path.Combine(_root, path), text);

    [Fact]
    public void SavedMaterial_LoadsWithItsValues_AndIsSharedByEveryTemplateThatNamesIt()
    {
        var source = new Material(Shader.RoadFloorName, new Color(0.2f, 0.4f, 0.6f, 1f)) { floats = [new MaterialFloat("_HoleRadius", 3f)] };
        Write("Mats/Floor.json", MaterialFile.ToJson(source));
        // Two renderers, one on the root and one on a child, name the same path without its
        // extension, so sharing is tested across objects.
        Write("Piece.json", """
            {"template": 1, "root": {"name": "Piece", "components": [
              {"type": "MeshRenderer", "fields": {"sharedMaterials": [{"asset": "Mats/Floor"}]}}],
              "children": [{"name": "Other", "components": [
              {"type": "MeshRenderer", "fields": {"sharedMaterials": [{"asset": "Mats/Floor"}]}}]}]}}
            """);

        var loaded = Resources.Load<Material>("Mats/Floor");
        var piece = Resources.Load<SceneObject>("Piece");

        Assert.NotNull(loaded);
        Assert.Equal((Shader.RoadFloorName, new Color(0.2f, 0.4f, 0.6f, 1f), 3f), (loaded.shaderName, loaded.color, loaded.GetFloat("_HoleRadius")));
        Assert.NotNull(piece);
        Assert.All(piece.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(loaded, r.sharedMaterial));
        // The template must write the material back as a path; written out by value, it would lose
        // the link to the file.
        Assert.Contains("\"asset\": \"Mats/Floor\"", Template.ToJson(piece));
    }

    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("{\"template\": 1, \"root\": {}}", "no \"material\" object")]
    [InlineData("{\"material\": {\"color\": 5}}", "can't be loaded")]
    public void BrokenMaterialFile_LoadsAsNothing_WithTheReasonLogged(string text, string reason)
    {
        // The rows fail at successive stages: text that does not parse, JSON without a material
        // object, and a material whose colour has the wrong type.
        Write("Mats/Broken.json", text);
        using var log = Log.Capture();

        Assert.Null(Resources.Load<Material>("Mats/Broken"));
        Assert.True(log.Contains(LogLevel.Error, reason));
    }
}
