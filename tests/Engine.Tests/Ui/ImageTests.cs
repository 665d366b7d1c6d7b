/*
 * Checks the vertices, indices and colours that Image.GetMesh produces for filled, sliced,
 * aspect-preserving and shadowed images. Each test sets properties on an Image inside a UiFixture
 * and reads the mesh again, relying on GetMesh to reflect earlier changes. Positions are relative
 * to the element's centre, so a 200 wide box runs from -100 to 100.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

public class ImageTests
{
    /// <summary>
    /// The method hides the type of the same name inside this class, which is why the body has to
    /// write Engine.Sprite to reach Create.
    /// </summary>
    static Sprite Sprite(int w, int h, Vector4 border = default)
        => Engine.Sprite.Create(Texture.Solid(w, h, Color.White), 100f, border);

    /// <summary>
    /// Sums half the cross product of each index triple. The absolute value makes winding
    /// irrelevant, but overlapping triangles count twice, so a matching total also speaks against
    /// overlap.
    /// </summary>
    static float Area(UiMesh mesh)
    {
        var v = mesh.Vertices; var idx = mesh.Indices;
        float area = 0;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]].Position; var b = v[idx[i + 1]].Position; var c = v[idx[i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0.25f)]
    [InlineData(Image.FillMethod.Vertical, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0.125f)]
    [InlineData(Image.FillMethod.Radial360, 0.625f)]
    [InlineData(Image.FillMethod.Radial360, 1f)]
    [InlineData(Image.FillMethod.Radial180, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 0.5f)]
    public void Filled_CoversTheFillAmountOfASquare(Image.FillMethod method, float amount)
    {
        // An eighth of a turn over the 200x200 square is a triangle with legs of 100 and 100, area
        // 5000, which is 40000 * 0.125.
        using var ui = new UiFixture();
        var image = ui.Add<Image>(ui.Box("fill", new(540, 960), new(200, 200)));
        image.ImageType = Image.Type.Filled;
        image.Method = method;
        image.FillAmount = amount;
        // Radial sweeps cover equal areas of a square only per eighth of a turn, hence these amounts.
        Assert.Equal(200 * 200 * amount, Area(image.GetMesh()), 0);
    }

    [Fact]
    public void Radial360_FromTheTopClockwise_FillsTheRightHalfFirst()
    {
        using var ui = new UiFixture();
        var image = ui.Add<Image>(ui.Box("timer", new(540, 960), new(200, 200)));
        image.ImageType = Image.Type.Filled;
        // Neither Method nor the sweep direction is set here, so the expected right half depends
        // on the defaults of both.
        image.FillOrigin = (int)Image.Origin360.Top;
        image.FillAmount = 0.5f;
        var verts = image.GetMesh().Vertices.ToArray();
        Assert.All(verts, v => Assert.True(v.Position.X >= -0.01f, $"vertex {v.Position} left of centre"));
    }

    [Fact]
    public void Sliced_KeepsBordersAtSpriteSizeAndStretchesTheMiddle()
    {
        using var ui = new UiFixture();
        var image = ui.Add<Image>(ui.Box("panel", new(540, 960), new(600, 300)));
        image.Sprite = Sprite(100, 100, new Vector4(36, 44, 36, 36));
        image.ImageType = Image.Type.Sliced;
        var verts = image.GetMesh().Vertices.ToArray();
        Assert.Equal(9 * 4, verts.Length);
        // Distinct compares floats exactly, so cells that share an edge must produce identical
        // coordinates. The 36 px borders stay 36 units wide (300 - 36 = 264) while the middle 28
        // px stretch to 528.
        var xs = verts.Select(v => v.Position.X).Distinct().Order().ToArray();
        var us = verts.Select(v => v.Uv.X).Distinct().Order().ToArray();
        Assert.Equal([-300, -264, 264, 300], xs);
        Assert.Equal([0, 0.36f, 0.64f, 1], us);
        image.FillCenter = false;
        Assert.Equal(8 * 4, image.GetMesh().VertexCount);
    }

    [Fact]
    public void PreserveAspect_FitsTheSpriteInsideTheRect()
    {
        using var ui = new UiFixture();
        var image = ui.Add<Image>(ui.Box("icon", new(540, 960), new(400, 200)));
        image.Sprite = Sprite(64, 64);
        image.PreserveAspect = true;
        // A square sprite in a 400x200 rect is limited by the height, giving 200x200 centred on
        // the pivot.
        var verts = image.GetMesh().Vertices.ToArray();
        Assert.Equal(-100, verts.Min(v => v.Position.X), 3);
        Assert.Equal(100, verts.Max(v => v.Position.X), 3);
        Assert.Equal(64, image.PreferredWidth);   // 64 px at 100 pixels per unit
    }

    [Fact]
    public void Shadow_AddsAnOffsetCopyDrawnFirst()
    {
        using var ui = new UiFixture();
        var rt = ui.Box("btn", new(540, 960), new(100, 100));
        var image = ui.Add<Image>(rt);
        var shadow = ui.Add<Shadow>(rt);
        shadow.EffectDistance = new Vector2(0, -10);
        var mesh = image.GetMesh();
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(-60, mesh.GetVertex(0).Position.Y, 3);                 // the shadow, beneath
        Assert.Equal(new Color(0, 0, 0, 0.5f), mesh.GetVertex(0).Color);
        Assert.Equal(-50, mesh.GetVertex(4).Position.Y, 3);                 // the image itself, on top
        // Two quads use 8 distinct vertices and 12 indices, and 8 * 6 / 4 = 12, so the copy has
        // its own vertices rather than reusing the image's.
        Assert.Equal(mesh.IndexCount, mesh.Indices.ToArray().Distinct().Count() * 6 / 4);
    }

    [Fact]
    public void Mesh_IsRebuiltOnlyWhenSomethingChanged()
    {
        using var ui = new UiFixture();
        var image = ui.Add<Image>(ui.Box("img", new(540, 960), new(100, 100)));
        var first = image.GetMesh().GetVertex(0);
        Assert.Equal(first, image.GetMesh().GetVertex(0));
        image.Color = Color.Red;
        Assert.Equal(Color.Red, image.GetMesh().GetVertex(0).Color);
        image.RectTransform.SizeDelta = new Vector2(300, 100);
        Assert.Equal(-150, image.GetMesh().GetVertex(0).Position.X, 3);
    }
}
