/*
 * Generates meshes from formulas: each shape method collects faces in its own MeshBuilder and ends
 * with ToMesh, which checks and packs them. Callers pass an outward direction or an inside point
 * with each face, and the builder picks the winding from it, so corners only have to run in order
 * around the face. Round shapes take their points from Ring and Spherical, which share one angle
 * convention. Too small segment counts are raised to the least that still gives a solid or a
 * closed outline. No state is kept between calls, so every call builds a new mesh.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Generates flat-shaded low-poly meshes. Sizes follow the common engine primitives: box 1×1×1, sphere of diameter 1,
/// cylinder and capsule 2 tall with radius 0.5, cone 1 tall with radius 0.5, plane 10×10 facing up, quad 1×1 facing −Z;
/// all centred on their origin.
/// </summary>
public static class MeshFactory
{
    /// <summary>
    /// Round primitives also get a coarse twin for small sizes on screen: the sphere has 224
    /// triangles at 16×8 and 48 at 8×4. Both must have the same dimensions, or the shape would jump
    /// when they are swapped.
    /// </summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => CreateBox(Vector3.One),
        PrimitiveType.Sphere => WithCoarse(CreateSphere(0.5f), CreateSphere(0.5f, 8, 4)),
        PrimitiveType.Cylinder => WithCoarse(CreateCylinder(0.5f, 2f), CreateCylinder(0.5f, 2f, 8)),
        PrimitiveType.Cone => WithCoarse(CreateCone(0.5f, 1f), CreateCone(0.5f, 1f, 8)),
        PrimitiveType.Capsule => WithCoarse(CreateCapsule(0.5f, 2f), CreateCapsule(0.5f, 2f, 8, 2)),
        PrimitiveType.Plane => CreatePlane(10f, 10f),
        PrimitiveType.Quad => CreateQuad(1f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    static Mesh WithCoarse(Mesh mesh, Mesh coarse)
    {
        mesh.Coarse = coarse;
        return mesh;
    }

    public static Mesh CreateBox(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // As u is perpendicular to n, u × v gives n again, so the corners below already wind
            // outward and the builder keeps their texture coordinates in the order given.
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h; var dv = v * h;
            b.AddQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n,
                new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        }
        return b.ToMesh("Box");
    }

    /// <summary>A latitude/longitude sphere with flat facets.</summary>
    public static Mesh CreateSphere(float radius, int longitude = 16, int latitude = 8)
    {
        longitude = Math.Max(3, longitude); latitude = Math.Max(2, latitude);
        var b = new MeshBuilder();
        for (int y = 0; y < latitude; y++)
        {
            // Polar angles of the band's upper and lower edge, from 0 at the top pole to π at the
            // bottom. With 8 bands, band 2 spans 45° to 67.5°.
            float t0 = MathF.PI * y / latitude, t1 = MathF.PI * (y + 1) / latitude;
            for (int x = 0; x < longitude; x++)
            {
                float p0 = 2f * MathF.PI * x / longitude, p1 = 2f * MathF.PI * (x + 1) / longitude;
                var a = Spherical(radius, t0, p0); var c = Spherical(radius, t1, p1);
                var bb = Spherical(radius, t0, p1); var d = Spherical(radius, t1, p0);
                // At the top pole a and bb coincide, at the bottom one c and d do, so the end
                // bands need one triangle per step where the others need two.
                if (y == 0) b.AddFacet(a, c, d, Vector3.Zero);
                else if (y == latitude - 1) b.AddFacet(a, bb, c, Vector3.Zero);
                else { b.AddFacet(a, bb, c, Vector3.Zero); b.AddFacet(a, c, d, Vector3.Zero); }
            }
        }
        return b.ToMesh("Sphere");
    }

    /// <summary>
    /// Theta is measured down from +Y and phi runs from +X towards +Z; theta = π/2 with phi = 0
    /// gives (r, 0, 0).
    /// </summary>
    static Vector3 Spherical(float r, float theta, float phi)
        => new(r * MathF.Sin(theta) * MathF.Cos(phi), r * MathF.Cos(theta), r * MathF.Sin(theta) * MathF.Sin(phi));

    /// <summary>An upright cylinder with caps, its axis along Y.</summary>
    public static Mesh CreateCylinder(float radius, float height, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float h = height * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            // The last step asks for i + 1 = segments, a full turn, which closes the shape without
            // wrapping the index.
            var p0 = Ring(radius, i, segments); var p1 = Ring(radius, i + 1, segments);
            // The half step points at the middle of the flat side, which is that side's true
            // normal; AddQuad stores it as given. With 16 segments the first one lies at 11.25°.
            var outward = Ring(1f, i + 0.5f, segments);
            b.AddQuad(p0 + new Vector3(0, -h, 0), p1 + new Vector3(0, -h, 0), p1 + new Vector3(0, h, 0), p0 + new Vector3(0, h, 0), outward);
            b.AddTriangle(new Vector3(0, h, 0), p0 + new Vector3(0, h, 0), p1 + new Vector3(0, h, 0), Vector3.UnitY);
            b.AddTriangle(new Vector3(0, -h, 0), p0 + new Vector3(0, -h, 0), p1 + new Vector3(0, -h, 0), -Vector3.UnitY);
        }
        return b.ToMesh("Cylinder");
    }

    /// <summary>An upright cone: base of <paramref name="radius"/> at −height/2, apex at +height/2.</summary>
    public static Mesh CreateCone(float radius, float height, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float h = height * 0.5f;
        var apex = new Vector3(0, h, 0);
        var centre = new Vector3(0, -h, 0);
        for (int i = 0; i < segments; i++)
        {
            var p0 = Ring(radius, i, segments) + centre; var p1 = Ring(radius, i + 1, segments) + centre;
            // The origin is halfway up the axis and so inside the cone, which lets AddFacet turn
            // each slanted side outward.
            b.AddFacet(apex, p0, p1, Vector3.Zero);
            b.AddTriangle(centre, p0, p1, -Vector3.UnitY);
        }
        return b.ToMesh("Cone");
    }

    /// <summary>An upright capsule: a cylinder of <paramref name="height"/> − 2·radius between two half-spheres.</summary>
    public static Mesh CreateCapsule(float radius, float height, int segments = 16, int capRings = 4)
    {
        segments = Math.Max(3, segments); capRings = Math.Max(1, capRings);
        var b = new MeshBuilder();
        // Half the length of the straight side: height 2 and radius 0.5 give 0.5. A height below
        // two radii clamps to 0 and yields a plain sphere of the full radius, taller than asked.
        float half = MathF.Max(0f, height * 0.5f - radius);
        // An even count puts a band edge exactly on the equator, where the halves are pulled
        // apart.
        int rings = capRings * 2;
        for (int y = 0; y < rings; y++)
        {
            float t0 = MathF.PI * y / rings, t1 = MathF.PI * (y + 1) / rings;
            // Upper half-sphere sits at +half, lower at −half; the equator band is stretched into the side.
            float o0 = y < capRings ? half : -half, o1 = y + 1 <= capRings ? half : -half;
            // Both shifts of a band are equal: with capRings = 4, band 3 has +half twice and band
            // 4 has −half twice. No band crosses the straight part; the quads added after the last
            // upper band fill it.
            var shift0 = new Vector3(0, o0, 0); var shift1 = new Vector3(0, o1, 0);
            for (int x = 0; x < segments; x++)
            {
                float p0 = 2f * MathF.PI * x / segments, p1 = 2f * MathF.PI * (x + 1) / segments;
                var a = Spherical(radius, t0, p0) + shift0; var bb = Spherical(radius, t0, p1) + shift0;
                var c = Spherical(radius, t1, p1) + shift1; var d = Spherical(radius, t1, p0) + shift1;
                var inside = new Vector3(0, y < capRings ? half : -half, 0);
                if (y == 0) b.AddFacet(a, c, d, inside);
                else if (y == rings - 1) b.AddFacet(a, bb, c, inside);
                else { b.AddFacet(a, bb, c, inside); b.AddFacet(a, c, d, inside); }
            }
            // Runs once, after the last upper band. It is skipped when half is 0, since AddQuad
            // doesn't drop quads without area.
            if (y == capRings - 1 && half > 0f)
            {
                for (int x = 0; x < segments; x++)
                {
                    var p0 = Ring(radius, x, segments); var p1 = Ring(radius, x + 1, segments);
                    b.AddQuad(p0 - new Vector3(0, half, 0), p1 - new Vector3(0, half, 0), p1 + new Vector3(0, half, 0), p0 + new Vector3(0, half, 0),
                        Ring(1f, x + 0.5f, segments));
                }
            }
        }
        return b.ToMesh("Capsule");
    }

    /// <summary>A flat rectangle in XZ facing +Y, split into <paramref name="subdivisions"/>² cells.</summary>
    public static Mesh CreatePlane(float width, float length, int subdivisions = 1)
    {
        // Cells share no vertices, so the count is 4 × subdivisions²: 127 gives 64516, while 128
        // gives 65536, over the mesh limit, and ToMesh throws.
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        for (int z = 0; z < subdivisions; z++)
        {
            for (int x = 0; x < subdivisions; x++)
            {
                float u0 = (float)x / subdivisions, u1 = (float)(x + 1) / subdivisions;
                float v0 = (float)z / subdivisions, v1 = (float)(z + 1) / subdivisions;
                // X × Z is −Y, so for positive sizes this order faces down; AddQuad swaps the
                // second and fourth corners together with their texture coordinates, which keeps
                // the image in place.
                b.AddQuad(P(u0, v0), P(u1, v0), P(u1, v1), P(u0, v1), Vector3.UnitY,
                    new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1));
            }
        }
        return b.ToMesh("Plane");

        Vector3 P(float u, float v) => new((u - 0.5f) * width, 0, (v - 0.5f) * length);
    }

    /// <summary>A rectangle in XY facing −Z (towards a camera that looks along +Z).</summary>
    public static Mesh CreateQuad(float width, float height)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, h = height * 0.5f;
        // U grows with +X, so the picture isn't mirrored for a camera that looks along +Z.
        b.AddQuad(new Vector3(-w, -h, 0), new Vector3(w, -h, 0), new Vector3(w, h, 0), new Vector3(-w, h, 0), -Vector3.UnitZ,
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        return b.ToMesh("Quad");
    }

    /// <summary>A flat ring in XZ facing +Y (a hole's rim, a target marker).</summary>
    public static Mesh CreateRing(float innerRadius, float outerRadius, int segments = 48)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            // No texture coordinates are passed, so they are all (0,0).
            b.AddQuad(Ring(innerRadius, i, segments), Ring(outerRadius, i, segments), Ring(outerRadius, i + 1, segments), Ring(innerRadius, i + 1, segments), Vector3.UnitY);
        }
        return b.ToMesh("Ring");
    }

    /// <summary>A flat disc in XZ facing +Y.</summary>
    public static Mesh CreateDisc(float radius, int segments = 48)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
            b.AddTriangle(Vector3.Zero, Ring(radius, i, segments), Ring(radius, i + 1, segments), Vector3.UnitY);
        return b.ToMesh("Disc");
    }

    /// <summary>
    /// The inside of a round pit of radius 1 and depth 1 below y = 0: walls facing the axis and a floor facing up.
    /// Scaled to a hole's radius and drawn under a floor that lets it show through.
    /// </summary>
    public static Mesh CreatePit(int segments = 48)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var down = new Vector3(0, -1, 0);
        for (int i = 0; i < segments; i++)
        {
            var p0 = Ring(1f, i, segments); var p1 = Ring(1f, i + 1, segments);
            // The negated direction turns the walls towards the axis. V is 1 at the rim and 0 at
            // the bottom, so a shader can read depth from it; the floor keeps (0,0), matching the
            // foot of the wall.
            b.AddQuad(p0, p1, p1 + down, p0 + down, -Ring(1f, i + 0.5f, segments),
                new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0), new Vector2(0, 0));
            b.AddTriangle(down, p0 + down, p1 + down, Vector3.UnitY);
        }
        return b.ToMesh("Pit");
    }

    /// <summary>
    /// The index is a float so that callers can ask for half steps. Angles match Spherical at the
    /// equator, so the capsule's side meets its caps.
    /// </summary>
    static Vector3 Ring(float radius, float i, int segments)
    {
        float a = 2f * MathF.PI * i / segments;
        return new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
    }
}
