/*
 * Checks icons that fly to a UI element, their launch by resource, and the sprite sheet frames of
 * UIParticleSystem. Flight makes an element at the origin, Add launches an icon from an offset,
 * and stepping the host moves it towards the element. Tests then read the quads and the mesh built
 * from them.
 */
using System.Numerics;
using Engine;
using Vardek;

namespace Framework.Tests.Ui;

public class UiResourceParticleTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    static RectTransform Node(string name, Vector2 size)
    {
        var so = new SceneObject(name);
        var rt = so.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    static UiResourceParticle Flight(Vector2 size) => Node("Flight", size).SceneObject.AddComponent<UiResourceParticle>();

    /// <summary>
    /// Rounding matters: a quotient just below a whole number would lose a frame if it were only
    /// cast to int.
    /// </summary>
    void StepSeconds(float seconds) => _host.Step((int)MathF.Round(seconds / _host.FrameTime));

    /// <summary>
    /// Vertices 0 and 3 are neighbouring corners, so their distance is a side, not the diagonal. An
    /// empty mesh counts as width 0.
    /// </summary>
    static float QuadWidth(UiMesh mesh) => mesh.VertexCount == 0 ? 0f : Vector2.Distance(mesh.GetVertex(0).Position, mesh.GetVertex(3).Position);

    /// <summary>
    /// A flight lasts about two seconds. After one, the icon is halfway from (300, -500) to the
    /// origin, at (150, -250), and has its full 80 units; at birth its size is zero, so the mesh is
    /// empty.
    /// </summary>
    [Fact]
    public void WithDefaultCurves_AnIconGrowsToFullSizeHalfwayAndVanishesAtTheElement()
    {
        var flight = Flight(new Vector2(80f, 80f));
        flight.Add(new Vector2(300f, -500f));
        Assert.Equal(0, flight.GetMesh().VertexCount);

        StepSeconds(1f);
        var halfway = flight.quads[0];
        Assert.Equal(0.5f, halfway.age, 2);
        Assert.Equal(150f, halfway.position.X, 0);
        Assert.Equal(-250f, halfway.position.Y, 0);
        Assert.Equal(80f, QuadWidth(flight.GetMesh()), 0);

        StepSeconds(1f);
        Assert.True(flight.quads[0].age >= 0.99f);
        Assert.True(flight.quads[0].position.Length() < 2f);
        // The short extra time carries the age past its end, which removes the quad.
        StepSeconds(0.1f);
        Assert.Empty(flight.quads);
        Assert.Equal(0, flight.GetMesh().VertexCount);
    }

    /// <summary>
    /// The noise belongs to the icon, so it is read at birth and used to work out the expected
    /// swing. The curve peaks at half the flight, where the sideways shift is 100 * noise.
    /// </summary>
    [Fact]
    public void ADriftCurve_SwingsTheIconUpTo100UnitsToTheSideOfItsNoise()
    {
        var flight = Flight(new Vector2(50f, 50f));
        flight.noiseOverLife = UiResourceParticle.Flat((0f, 0f), (0.5f, 1f), (1f, 0f));
        flight.Add(new Vector2(0f, -400f));
        var noise = flight.quads[0].noise;
        StepSeconds(1f);
        var q = flight.quads[0];
        // (0, -400) turned anticlockwise is (400, 0): the side is +x for positive noise
        Assert.Equal(100f * noise, q.position.X, 0);
        Assert.Equal(-200f, q.position.Y, 0);
    }

    [Fact]
    public void WithoutASprite_QuadsArePlainWithZeroUvs()
    {
        var flight = Flight(new Vector2(40f, 40f));
        flight.Add(new Vector2(100f, 0f));
        StepSeconds(0.5f);
        var mesh = flight.GetMesh();
        Assert.Null(flight.MainTexture);
        Assert.Equal(4, mesh.VertexCount);
        for (var i = 0; i < 4; i++) Assert.Equal(Vector2.Zero, mesh.GetVertex(i).Uv);
    }

    /// <summary>
    /// Burst returns the number of icons launched, not the amount of the resource. An amount of 0
    /// launches none, and a huge one stays within MaxBurst.
    /// </summary>
    [Fact]
    public void ABurst_ReachesOnlyTheElementsOfItsResource_AsAHandfulOfIcons()
    {
        var gems = Flight(new Vector2(60f, 60f));
        gems.resource = UiResourceParticle.GemResource;
        var keys = Flight(new Vector2(60f, 60f));
        keys.resource = UiResourceParticle.KeyResource;
        _host.Step();

        Assert.Equal(UiResourceParticle.IconsFor(40), UiResourceParticle.Burst(UiResourceParticle.GemResource, new Vector2(200f, 300f), 40));
        Assert.Equal(UiResourceParticle.IconsFor(40), gems.Count);
        Assert.Equal(0, keys.Count);
        Assert.Equal(0, UiResourceParticle.Burst(UiResourceParticle.GemResource, new Vector2(200f, 300f), 0));
        Assert.InRange(UiResourceParticle.IconsFor(100000), 3, UiResourceParticle.MaxBurst);
    }

    /// <summary>
    /// The object is active, so the missing ParticleSystem is noticed as soon as the component is
    /// added.
    /// </summary>
    [Fact]
    public void AParticleRedrawer_WithoutAParticleSystem_SwitchesItselfOff()
    {
        var rt = Node("Sparkles", new Vector2(100f, 100f));
        var ui = rt.SceneObject.AddComponent<UIParticleSystem>();
        Assert.False(ui.Enabled);
    }

    /// <summary>
    /// Frames are counted along the rows: 0.999 * 8 is cut to 7, which is column 3 of row 1. The
    /// vector holds the lower and then the upper corner, here (0.75, 0.5) and (1, 1).
    /// </summary>
    [Fact]
    public void ASheetOfFourByTwo_ShowsFrameZeroAtBirthAndFrameSevenJustBeforeDeath()
    {
        var so = new SceneObject("Sparkles");
        // Kept inactive so that the tile counts are set before the redrawer starts and takes over
        // from the particle system.
        so.SetActive(false);
        so.AddComponent<RectTransform>();
        var system = so.AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        var ui = so.AddComponent<UIParticleSystem>();
        ui.tilesX = 4;
        ui.tilesY = 2;
        so.SetActive(true);
        Assert.True(ui.Enabled);
        Assert.False(system.Enabled);

        Assert.Equal(new Vector4(0f, 0f, 0.25f, 0.5f), ui.FrameUv(0f));
        Assert.Equal(new Vector4(0.75f, 0.5f, 1f, 1f), ui.FrameUv(0.999f));
    }
}
