/*
 * Flattens the built level into plain data that can be drawn without touching the scene again.
 * Read walks the children of the play ground in order, names each road piece and hands it to
 * ReadPiece, which measures the piece and collects floors, walls, things and chain points. Add and
 * Footprint turn world boxes into flat rectangles in the piece's frame, and the totals gathered on
 * the way end up in the title. The level must already be built, because the current level model
 * and the play ground are read as they stand.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace PotholeRush.Tools;

/// <summary>
/// What a level's road holds, read from the built scene: each road piece with its template's name and what stands
/// on it, in the piece's own frame (x across the road, z along it), so a map can lay the pieces out in columns.
/// </summary>
public sealed class LevelMap
{
    /// <summary>
    /// LevelMapPainter looks up a colour for each thing by its kind, so a new kind needs an entry
    /// there or the drawing throws.
    /// </summary>
    public enum Kind { Floor, Wall, Obstacle, Grenade, Gem, Key, DeadZone, Effector }

    /// <summary>A footprint: centre and half size in the piece's frame.</summary>
    public readonly record struct Thing(Kind Kind, Vector2 Centre, Vector2 HalfSize);

    /// <summary>
    /// Points and sizes here are flat: X is across the road, and the Y of each Vector2 holds z, the
    /// distance along it.
    /// </summary>
    public sealed class Piece
    {
        public string Name = "";
        /// <summary>
        /// The extents come from the piece's mesh renderers, not from its things or chain points;
        /// the painter takes the piece's drawn length from MaxZ - MinZ.
        /// </summary>
        public float MinZ, MaxZ, MinX, MaxX;
        public readonly List<Thing> Things = new();
        /// <summary>The hero's line: this piece's chain points.</summary>
        public readonly List<Vector2> Path = new();
    }

    public string Title = "";
    public readonly List<Piece> Pieces = new();
    /// <summary>
    /// Totals over all pieces. Obstacles includes grenades but not gems, and Effectors leaves out
    /// those that sit on an obstacle.
    /// </summary>
    public int Obstacles, Gems, Keys, DeadZones, Effectors;

    /// <summary>The level the main menu has built.</summary>
    public static LevelMap Read()
    {
        var level = PlayModel.level;
        var names = TemplateNames(level);
        var map = new LevelMap();
        var ground = PlayGround.Instance;
        // Counts the segment pieces met so far: the nth child named "Segment..." is paired with
        // level.segments[n], so the children must stand in the order of that list.
        var segment = 0;
        for (var i = 0; i < ground.Transform.ChildCount; i++)
        {
            var child = ground.Transform.GetChild(i);
            var road = child.GetComponent<Road>();
            if (road == null) continue;
            var piece = new Piece { Name = child.Name };
            // The counter moves only for segment pieces. Other road pieces, and segments beyond
            // the list, are named by theme and object name instead; a segment whose template is
            // not in the table keeps its object name.
            if (road.SceneObject.Name.StartsWith("Segment", StringComparison.Ordinal) && segment < level.segments.Count)
                piece.Name = names.TryGetValue(level.segments[segment++], out var n) ? n : child.Name;
            else piece.Name = (level.theme == 0 ? "Theme_0/" : "Theme_1/") + child.Name;
            map.ReadPiece(piece, child);
            map.Pieces.Add(piece);
        }
        map.Title = string.Create(CultureInfo.InvariantCulture,
            $"Level {level.index}{(level.IsGemRush ? " (gem rush)" : "")}: {level.segments.Count} segments, {map.Obstacles} obstacles, {map.Gems} gems, {map.Keys} key spots, {map.DeadZones} dead zones, {map.Effectors} effectors");
        return map;
    }

    /// <summary>
    /// Fills the piece and adds to the map's totals, so it must run once per piece and before the
    /// title is composed.
    /// </summary>
    void ReadPiece(Piece piece, Transform root)
    {
        // A matrix that cannot be inverted falls back to identity, which leaves the piece in world
        // coordinates.
        var toLocal = Matrix4x4.Invert(root.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        // Starting from inverted extremes lets the first renderer set all four limits, and leaves
        // MinZ above MaxZ when there is none.
        piece.MinZ = piece.MinX = float.MaxValue;
        piece.MaxZ = piece.MaxX = float.MinValue;
        foreach (var renderer in root.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            var (centre, half) = Footprint(renderer.Bounds, toLocal);
            piece.MinX = MathF.Min(piece.MinX, centre.X - half.X);
            piece.MaxX = MathF.Max(piece.MaxX, centre.X + half.X);
            piece.MinZ = MathF.Min(piece.MinZ, centre.Y - half.Y);
            piece.MaxZ = MathF.Max(piece.MaxZ, centre.Y + half.Y);
            var name = renderer.Name;
            // Renderers of things have already widened the piece above, but they are not floor or
            // wall even if their name says so; the loops below add them by component.
            if (renderer.GetComponentInParent<Obstacle>() != null || renderer.GetComponentInParent<DeadZone>() != null
                || renderer.GetComponentInParent<SpawnKey>() != null || renderer.GetComponentInParent<Effector>() != null) continue;
            // Floor is tested first, so a name holding both words counts as floor.
            if (name.Contains("Floor", StringComparison.OrdinalIgnoreCase)) piece.Things.Add(new Thing(Kind.Floor, centre, half));
            else if (name.Contains("Wall", StringComparison.OrdinalIgnoreCase)) piece.Things.Add(new Thing(Kind.Wall, centre, half));
        }
        // Without any mesh renderer the piece becomes 1 unit long and 10 wide, so the painter
        // still gets a usable size.
        if (piece.MinZ > piece.MaxZ) { piece.MinZ = 0; piece.MaxZ = 1; piece.MinX = -5; piece.MaxX = 5; }

        foreach (var obstacle in root.SceneObject.GetComponentsInChildren<Obstacle>())
        {
            // A gem is an obstacle by type, so it has to be ruled out before the grenade flag is
            // looked at.
            var kind = obstacle is Gem ? Kind.Gem : obstacle.GetComponent<Effector>()?.grenade == true ? Kind.Grenade : Kind.Obstacle;
            if (kind == Kind.Gem) Gems++;
            else Obstacles++;
            Add(piece, obstacle.SceneObject, kind, toLocal);
        }
        foreach (var zone in root.SceneObject.GetComponentsInChildren<DeadZone>()) { DeadZones++; Add(piece, zone.SceneObject, Kind.DeadZone, toLocal); }
        foreach (var key in root.SceneObject.GetComponentsInChildren<SpawnKey>()) { Keys++; Add(piece, key.SceneObject, Kind.Key, toLocal); }
        foreach (var effector in root.SceneObject.GetComponentsInChildren<Effector>())
        {
            // An effector on an obstacle was already recorded in the obstacle loop, as a grenade,
            // gem or plain obstacle.
            if (effector.GetComponent<Obstacle>() != null) continue;
            Effectors++;
            Add(piece, effector.SceneObject, Kind.Effector, toLocal);
        }
        var road = root.GetComponent<Road>()!;
        foreach (var point in road.chain)
        {
            // Empty and destroyed chain points are passed over; the rest keep their order, since
            // the painter joins them one to the next.
            if (point == null || !point.IsAlive) continue;
            var p = Vector3.Transform(point.Position, toLocal);
            piece.Path.Add(new Vector2(p.X, p.Z));
        }
    }

    /// <summary>
    /// Records one thing by the box around its visible renderers and all its colliders, so
    /// something with only a trigger shape still gets a footprint.
    /// </summary>
    static void Add(Piece piece, SceneObject so, Kind kind, Matrix4x4 toLocal)
    {
        Bounds? bounds = null;
        foreach (var r in so.GetComponentsInChildren<Renderer>())
        {
            if (!r.IsVisible) continue;
            if (bounds is { } b) { b.Encapsulate(r.Bounds); bounds = b; }
            else bounds = r.Bounds;
        }
        foreach (var c in so.GetComponentsInChildren<Collider>())
        {
            if (bounds is { } b) { b.Encapsulate(c.Bounds); bounds = b; }
            else bounds = c.Bounds;
        }
        if (bounds is { } found)
        {
            var (centre, half) = Footprint(found, toLocal);
            // Half sizes are raised to at least 0.2, so a very thin thing is still 0.4 units
            // across.
            piece.Things.Add(new Thing(kind, centre, Vector2.Max(half, new Vector2(0.2f))));
        }
        else
        {
            // With neither renderer nor collider, the object's position stands in as a square of
            // 0.8 units.
            var p = Vector3.Transform(so.Transform.Position, toLocal);
            piece.Things.Add(new Thing(kind, new Vector2(p.X, p.Z), new Vector2(0.4f)));
        }
    }

    /// <summary>A world box as centre and half size on the piece's floor (its corners turned into the piece's frame).</summary>
    static (Vector2 Centre, Vector2 Half) Footprint(Bounds world, Matrix4x4 toLocal)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var c = world.Center;
        var e = world.Extents;
        // Takes the corners in the order (-x,-z), (+x,-z), (-x,+z), (+x,+z), all at the centre's
        // height. The result is the upright box around the turned corners: half sizes 1 and 3
        // become 3 and 1 after a quarter turn, and about 2.83 each at 45 degrees.
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3(c.X + (i % 2 == 0 ? -e.X : e.X), c.Y, c.Z + (i < 2 ? -e.Z : e.Z));
            var p = Vector3.Transform(corner, toLocal);
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        return ((min + max) * 0.5f, (max - min) * 0.5f);
    }

    /// <summary>Each segment template of the level's folders by its resource name ("Theme_1/3/Segment_2").</summary>
    static Dictionary<Road, string> TemplateNames(LevelModel level)
    {
        // Keys are compared by instance, so a segment finds its name only if it is the same Road
        // object the factory returns here. TryAdd keeps the first name when one template turns up
        // twice.
        var names = new Dictionary<Road, string>(ReferenceEqualityComparer.Instance);
        for (var difficulty = 1; difficulty <= 5; difficulty++)
        {
            var files = KivoFactory.Roads.GetFilesByDifficulty(level.theme, difficulty);
            for (var i = 0; i < files.Count; i++)
            {
                var road = KivoFactory.Roads.GetByDifficulty(i, level.theme, difficulty);
                if (road != null) names.TryAdd(road, string.Create(CultureInfo.InvariantCulture, $"Theme_{level.theme}/{difficulty}/{road.Name}"));
            }
        }
        return names;
    }
}
