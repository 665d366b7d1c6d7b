using System.Numerics;
using Engine;
using Kivo.Gameplay;
using static LevelForge.Kit;

namespace LevelForge;

/// <summary>Road pieces: floor, side walls and the chain of points along +Z, plus the fixed start, number and end pieces.</summary>
sealed class Pieces(Materials m, Props props)
{
    public const float Width = 10f;
    public const float WallHeight = 1.1f;
    public const float WallThickness = 0.6f;
    /// <summary>Big enough to read from the menu camera, small enough that the follow camera passes over its top.</summary>
    public const float DigitScale = 1.45f;
    /// <summary>Degrees the digits lean back: their faces turn up to the cameras above, their tops away from them.</summary>
    public const float DigitLean = 18f;
    /// <summary>
    /// Gate posts and flag poles stand on the walls, past the farthest a full-combo hole reaches (its sideways bound
    /// plus its combo radius, 2.5 + 2.8).
    /// </summary>
    public const float PostX = 5.45f;

    /// <summary>A piece of <paramref name="length"/> with floor and walls; the chain goes through <paramref name="points"/> (x, z).</summary>
    public SceneObject Piece(Transform holder, string name, int theme, float length, IReadOnlyList<(float X, float Z)> points)
    {
        var root = new SceneObject(name);
        root.Transform.SetParent(holder, false);
        var floor = Shape(root.Transform, "Floor", PrimitiveType.Box, new Vector3(0, -0.25f, length / 2), new Vector3(Width, 0.5f, length), m.Floor);
        Box(floor);
        NoShadow(floor);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (Width + WallThickness) / 2;
            var wall = Shape(root.Transform, side < 0 ? "WallL" : "WallR", PrimitiveType.Box, new Vector3(x, WallHeight / 2 - 0.5f, length / 2), new Vector3(WallThickness, WallHeight + 0.5f, length), m.Walls);
            Box(wall);
            // a blob shadow is a disc as wide as the longest side: a 32-unit wall would smear the whole road
            NoShadow(wall);
            if (theme == LevelModel.GemRushTheme)
                NoShadow(Shape(root.Transform, side < 0 ? "GlowL" : "GlowR", PrimitiveType.Box, new Vector3(x, WallHeight - 0.45f, length / 2), new Vector3(WallThickness * 1.05f, 0.12f, length), m.Glow));
        }
        var road = root.AddComponent<Road>();
        var chain = new Transform[points.Count];
        for (var i = 0; i < points.Count; i++)
            chain[i] = Empty(root.Transform, "Point_" + i, new Vector3(points[i].X, 0, points[i].Z)).Transform;
        road.chain = chain;
        return root;
    }

    /// <summary>Points every <paramref name="step"/> along the centre, from <paramref name="from"/> to the exit.</summary>
    public static List<(float, float)> Straight(float length, float step, float from)
    {
        var points = new List<(float, float)>();
        for (var z = from; z <= length + 0.001f; z += step) points.Add((0f, z));
        return points;
    }

    public SceneObject Start(Transform holder, int theme)
    {
        var root = Piece(holder, "Start", theme, 20f, Straight(20f, 5f, 0f));
        // road behind the start too: the starting shot looks back past the hero, and the road must not end there
        const float apron = 24f;
        var back = Shape(root.Transform, "ApronFloor", PrimitiveType.Box, new Vector3(0, -0.25f, -apron / 2), new Vector3(Width, 0.5f, apron), m.Floor);
        Box(back);
        NoShadow(back);
        foreach (var side in new[] { -1f, 1f })
            NoShadow(Shape(root.Transform, side < 0 ? "ApronWallL" : "ApronWallR", PrimitiveType.Box, new Vector3(side * (Width + WallThickness) / 2, WallHeight / 2 - 0.5f, -apron / 2), new Vector3(WallThickness, WallHeight + 0.5f, apron), m.Walls));
        foreach (var side in new[] { -1f, 1f })
        {
            // on the walls: no hole, however far steered and however big, reaches a pole
            Shape(root.Transform, "FlagPole", PrimitiveType.Cylinder, new Vector3(side * PostX, 1.5f, 6f), new Vector3(0.15f, 3f, 0.15f), m.Metal);
            NoShadow(Shape(root.Transform, "Flag", PrimitiveType.Box, new Vector3(side * (PostX - 0.55f), 2.6f, 6f), new Vector3(1f, 0.6f, 0.06f), side < 0 ? m.EndA : m.EndB));
        }
        // something to swallow within the first seconds, beside the hero's line: a taste of the game, not a trap
        if (theme == LevelModel.GemRushTheme) props.GemLine(root.Transform, 0f, 11f, 0f, 18f, 4);
        else
        {
            props.SmallCluster(root.Transform, -1.1f, 12f, 3, 0, true, 1);
            props.SmallCluster(root.Transform, -1.6f, 16.5f, 4, 1, false, 5);
            props.SmallCluster(root.Transform, 1.4f, 18.5f, 3, 2, true, 9);
        }
        return root;
    }

    /// <summary>The finish: a gate with a checkered banner over the road, then a short run-out.</summary>
    public SceneObject End(Transform holder, int theme)
    {
        var root = Piece(holder, "End", theme, 24f, Straight(24f, 6f, 6f));
        const float gateZ = 10f, top = 3.6f;
        foreach (var side in new[] { -1f, 1f })
            Shape(root.Transform, side < 0 ? "PostL" : "PostR", PrimitiveType.Box, new Vector3(side * PostX, top / 2, gateZ), new Vector3(0.3f, top, 0.5f), m.EndA);
        const int columns = 14, rows = 3;
        const float cell = 9.2f / columns;
        var banner = Empty(root.Transform, "Banner", new Vector3(0, top + 0.3f, gateZ));
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                var checker = Shape(banner.Transform, "Check", PrimitiveType.Box, new Vector3((c - (columns - 1) / 2f) * cell, (r - (rows - 1) / 2f) * cell, 0), new Vector3(cell, cell, 0.2f), (r + c) % 2 == 0 ? m.EndA : m.EndB);
                NoShadow(checker);
            }
        props.Tree(root.Transform, -4f, 18f, true);
        props.Tree(root.Transform, 4f, 20f, false);
        // where the hero comes to a stop: the last point of the chain
        props.FinishConfetti(root.Transform, 22.5f);
        // road past the finish too: the win shot looks down at the hero, and the road must not end at his feet
        const float runOut = 24f, length = 24f;
        var beyond = Shape(root.Transform, "RunOutFloor", PrimitiveType.Box, new Vector3(0, -0.25f, length + runOut / 2), new Vector3(Width, 0.5f, runOut), m.Floor);
        Box(beyond);
        NoShadow(beyond);
        foreach (var side in new[] { -1f, 1f })
            NoShadow(Shape(root.Transform, side < 0 ? "RunOutWallL" : "RunOutWallR", PrimitiveType.Box, new Vector3(side * (Width + WallThickness) / 2, WallHeight / 2 - 0.5f, length + runOut / 2), new Vector3(WallThickness, WallHeight + 0.5f, runOut), m.Walls));
        return root;
    }

    /// <summary>The level sign: a gantry over the road with digit anchors for one, two and three digits.</summary>
    public SceneObject NumberSegment(Transform holder, int theme)
    {
        var root = Piece(holder, "NumberSegment", theme, 16f, Straight(16f, 8f, 8f));
        // low: the hero runs under the beam and the follow camera passes well over the digits
        const float gateZ = 4f, top = 2.6f;
        foreach (var side in new[] { -1f, 1f })
            Shape(root.Transform, side < 0 ? "PostL" : "PostR", PrimitiveType.Box, new Vector3(side * PostX, top / 2, gateZ), new Vector3(0.3f, top, 0.4f), m.White);
        NoShadow(Shape(root.Transform, "Beam", PrimitiveType.Box, new Vector3(0, top + 0.15f, gateZ), new Vector3(2f * PostX + 0.3f, 0.3f, 0.5f), m.EndB));
        var number = root.AddComponent<NumberSegment>();
        var anchors = Empty(root.Transform, "Digits", new Vector3(0, top + 0.3f, gateZ));
        // big enough to read from the follow camera while the gantry is still far ahead
        anchors.Transform.LocalScale = Vector3.One * DigitScale;
        anchors.Transform.LocalEulerAngles = new Vector3(DigitLean, 0f, 0f);
        List<Transform> Row(string name, params float[] xs)
        {
            var row = Empty(anchors.Transform, name, Vector3.Zero);
            return xs.Select((x, i) => Empty(row.Transform, "Digit_" + i, new Vector3(x, 0, 0)).Transform).ToList();
        }
        number.digitPositionsForOneDigitNumbers = Row("One", 0f);
        number.digitPositionsForTwoDigitNumbers = Row("Two", 0.8f, -0.8f);
        // four anchors: a fourth digit still finds a place
        number.digitPositionsForThreeDigitNumbers = Row("Three", 1.6f, 0f, -1.6f, -3.2f);
        props.KeySpawn(root.Transform, 0f, 13f);
        if (theme != LevelModel.GemRushTheme)
        {
            props.SmallCluster(root.Transform, -1.5f, 7.5f, 4, 2, false, 13);
            props.SmallCluster(root.Transform, 1.2f, 10f, 3, 0, true, 17);
            props.SmallCluster(root.Transform, -1.2f, 14.5f, 3, 1, true, 21);
        }
        return root;
    }

    // Seven bars: top, upper right, lower right, bottom, lower left, upper left, middle.
    static readonly string[] Lit = ["abcdef", "bc", "abdeg", "abcdg", "bcfg", "acdfg", "acdefg", "abc", "abcdefg", "abcdfg"];

    /// <summary>A chunky digit of boxes standing on its base line, 1.2 wide and 2 tall.</summary>
    public SceneObject Digit(Transform holder, int digit)
    {
        var root = new SceneObject(digit.ToString(System.Globalization.CultureInfo.InvariantCulture));
        root.Transform.SetParent(holder, false);
        // bars thin enough that the gaps between them still show from the far end of the road
        const float w = 1.3f, h = 2f, t = 0.3f, d = 0.4f;
        var bars = new Dictionary<char, (Vector3 At, Vector3 Size)>
        {
            ['a'] = (new(0, h - t / 2, 0), new(w, t, d)),
            ['b'] = (new(w / 2 - t / 2, h * 0.75f, 0), new(t, h / 2, d)),
            ['c'] = (new(w / 2 - t / 2, h * 0.25f, 0), new(t, h / 2, d)),
            ['d'] = (new(0, t / 2, 0), new(w, t, d)),
            ['e'] = (new(-w / 2 + t / 2, h * 0.25f, 0), new(t, h / 2, d)),
            ['f'] = (new(-w / 2 + t / 2, h * 0.75f, 0), new(t, h / 2, d)),
            ['g'] = (new(0, h / 2, 0), new(w, t, d)),
        };
        if (digit == 1)
        {
            // a lone bar reads as a post: a one gets its flag and foot, centred on the anchor
            NoShadow(Shape(root.Transform, "Bar_b", PrimitiveType.Box, new Vector3(0, h / 2, 0), new Vector3(t, h, d), m.EndA));
            NoShadow(Shape(root.Transform, "Flag", PrimitiveType.Box, new Vector3(-0.22f, h - t * 0.6f, 0), new Vector3(0.44f + t / 2, t * 0.8f, d), m.EndA));
            NoShadow(Shape(root.Transform, "Foot", PrimitiveType.Box, new Vector3(0, t * 0.4f, 0), new Vector3(w * 0.8f, t * 0.8f, d), m.EndA));
            return root;
        }
        foreach (var bar in Lit[digit])
            NoShadow(Shape(root.Transform, "Bar_" + bar, PrimitiveType.Box, bars[bar].At, bars[bar].Size, m.EndA));
        return root;
    }
}
