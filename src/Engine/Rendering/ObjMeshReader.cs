/*
 * Turns OBJ text into one mesh in a single pass over its lines. Read collects positions, normals
 * and texture coordinates in file order, and each face line looks its corners up in those lists,
 * so the data must come before the faces that use it. Index checks and converts the references and
 * F parses the numbers; both throw InvalidDataException with the line number, which ends the whole
 * read.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Reads Wavefront OBJ text into a <see cref="Mesh"/>: positions, normals, texture coordinates and faces (polygons
/// are split into fans; negative indices count from the end). Other statements are skipped. Faces written
/// counter-clockwise seen from outside, as OBJ exporters do, come out facing outward.
/// </summary>
public static class ObjMeshReader
{
    /// <exception cref="InvalidDataException">The text has no faces or an index outside the lists.</exception>
    public static Mesh Read(string text, string name)
    {
        ArgumentNullException.ThrowIfNull(text);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var vertices = new List<Vector3>();
        var outNormals = new List<Vector3>();
        var outUv = new List<Vector2>();
        var indices = new List<int>();
        // Maps a position, texture and normal triple (zero-based, -1 when absent) to its output
        // vertex, so corners are shared only when all three match.
        var corner = new Dictionary<(int, int, int), int>();
        var face = new List<int>();
        bool anyNormals = false;
        int lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            // Trim also removes the carriage return that splitting on '\n' leaves in Windows text.
            var line = rawLine.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "v": positions.Add(new Vector3(F(parts, 1, lineNumber), F(parts, 2, lineNumber), F(parts, 3, lineNumber))); break;
                case "vn": normals.Add(new Vector3(F(parts, 1, lineNumber), F(parts, 2, lineNumber), F(parts, 3, lineNumber))); break;
                case "vt": uvs.Add(new Vector2(F(parts, 1, lineNumber), F(parts, 2, lineNumber))); break;
                case "f":
                    face.Clear();
                    for (int i = 1; i < parts.Length; i++)
                    {
                        var refs = parts[i].Split('/');
                        int p = Index(refs[0], positions.Count, lineNumber);
                        int t = refs.Length > 1 && refs[1].Length > 0 ? Index(refs[1], uvs.Count, lineNumber) : -1;
                        int n = refs.Length > 2 && refs[2].Length > 0 ? Index(refs[2], normals.Count, lineNumber) : -1;
                        if (!corner.TryGetValue((p, t, n), out int v))
                        {
                            // The three output lists grow together, so this count is the new
                            // vertex's index in each of them.
                            v = vertices.Count;
                            corner[(p, t, n)] = v;
                            vertices.Add(positions[p]);
                            outUv.Add(t >= 0 ? uvs[t] : Vector2.Zero);
                            outNormals.Add(n >= 0 ? Vector3.Normalize(normals[n]) : Vector3.Zero);
                            // One corner with a normal is enough to pass the whole list on;
                            // corners without one then carry a zero vector.
                            anyNormals |= n >= 0;
                        }
                        face.Add(v);
                    }
                    // Corners a, b, c, d become triangles a-b-c and a-c-d, keeping the winding. A
                    // face with under three corners adds none.
                    for (int i = 2; i < face.Count; i++) { indices.Add(face[0]); indices.Add(face[i - 1]); indices.Add(face[i]); }
                    break;
            }
        }
        if (indices.Count == 0) throw new InvalidDataException("the OBJ text has no faces");
        var mesh = new Mesh(name);
        mesh.SetData([.. vertices], anyNormals ? [.. outNormals] : null, [.. outUv], null, [.. indices]);
        return mesh;
    }

    static float F(string[] parts, int i, int line)
    {
        // The invariant culture keeps "0.5" readable on machines whose decimal separator is a
        // comma.
        if (i < parts.Length && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return v;
        throw new InvalidDataException($"line {line}: a number is missing");
    }

    static int Index(string text, int count, int line)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i == 0)
            throw new InvalidDataException($"line {line}: \"{text}\" is not an index");
        // With 8 entries read so far, "1" gives 0 and "-1" gives 7.
        int index = i > 0 ? i - 1 : count + i;
        // The unsigned cast catches both ends in one test: with 8 entries, -9 gives -1, which
        // becomes a huge number and fails.
        if ((uint)index >= (uint)count) throw new InvalidDataException($"line {line}: index {i} is outside the {count} entries");
        return index;
    }
}
