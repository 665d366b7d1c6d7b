/*
 * Checks the geometry that MeshFactory makes and the rules Mesh.SetData applies to its input.
 * Primitives are tested for size, centre and outward facing, in both the full mesh and the coarse
 * one where there is one; the pit is tested the other way round, facing its axis. The facing
 * checks walk the index array three at a time and compare each triangle's cross product with a
 * direction known from the shape.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class MeshFactoryTests
{
    public MeshFactoryTests() { _ = new HeadlessHost(); }

    [Theory]
    [InlineData(PrimitiveType.Box, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitive_HasDocumentedSize_CentredOnOrigin(PrimitiveType type, float x, float y, float z)
    {
        var mesh = MeshFactory.Create(type);
        // Round shapes are built from flat facets and may fall slightly short of the true size,
        // hence the tolerance of 0.02.
        AssertNear(new Vector3(x, y, z), mesh.Bounds.Size, 0.02f);
        AssertNear(Vector3.Zero, mesh.Bounds.Center, 0.02f);
        // The coarse form drawn far away must not change the object's size or place as it switches.
        if (mesh.Coarse is { } coarse)
        {
            Assert.True(coarse.TriangleCount < mesh.TriangleCount, $"{type}: the coarse form has no fewer facets");
            AssertNear(mesh.Bounds.Size, coarse.Bounds.Size, 0.02f);
            AssertNear(Vector3.Zero, coarse.Bounds.Center, 0.02f);
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Box)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Capsule)]
    public void ClosedPrimitive_FacesPointOutward_AndWindingAgreesWithNormals(PrimitiveType type)
    {
        // Wrong winding would be culled by the window; inward normals would light the dark side.
        var full = MeshFactory.Create(type);
        foreach (var mesh in full.Coarse is { } coarse ? [full, coarse] : new[] { full })
            AssertFacesOutward(type, mesh);
    }

    static void AssertFacesOutward(PrimitiveType type, Mesh mesh)
    {
        var v = mesh.Vertices; var n = mesh.Normals; var idx = mesh.Indices;
        Assert.Equal(v.Length, n.Length);
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            // The cross product points to the side from which a, b, c run counter-clockwise.
            // Swapping two corners flips it, and a triangle without area gives zero, which fails
            // both checks below.
            var face = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, n[idx[t]]) > 0f, $"{type}: triangle {t / 3} winds against its normal");
            // These shapes are convex and centred on the origin, so the way from the origin to a
            // triangle's centroid is outward. This would not hold for a hollow or off-centre mesh.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{type}: triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void Pit_FacesItsAxis_SoItsInsideIsSeenFromAbove()
    {
        var mesh = MeshFactory.CreatePit(12);
        var v = mesh.Vertices; var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            // The level direction from the triangle to the Y axis, which is where a wall of the
            // pit has to face.
            var towardsAxis = new Vector3(-centroid.X, 0, -centroid.Z);
            // A triangle counts as floor when its normal is within about 26 degrees of vertical
            // (cosine above 0.9). It must then face up, as its direction towards the axis says
            // nothing useful.
            bool isFloor = MathF.Abs(face.Y) > 0.9f * face.Length();
            Assert.True(isFloor ? face.Y > 0 : Vector3.Dot(face, towardsAxis) > 0f);
        }
        // The rim lies at height 0 and the floor at -1, so the pit hangs below its origin.
        Assert.Equal(-1f, mesh.Bounds.Min.Y, 3);
        Assert.Equal(0f, mesh.Bounds.Max.Y, 3);
    }

    [Fact]
    public void SetData_RejectsIndicesOutsideTheVertices()
    {
        var mesh = new Mesh();
        // Three vertices allow indices 0 to 2, so 3 is refused; the next call has valid indices
        // but one normal for three vertices. Assert.Throws wants exactly ArgumentException, not a
        // type derived from it.
        Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], null, null, null, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ], null, null, [0, 1, 2]));
    }

    [Fact]
    public void SetData_BumpsVersion_AndFillsMissingNormals()
    {
        var mesh = new Mesh();
        int before = mesh.Version;
        // The order 0, 2, 1 matters: Z cross X is +Y, the normal expected below, while 0, 1, 2
        // would give -Y.
        mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], null, null, null, [0, 2, 1]);
        Assert.True(mesh.Version > before);
        AssertNear(Vector3.UnitY, mesh.Normals[0], 1e-4f);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
