using Engine;
using Kivo.Gameplay;

namespace LevelForge;

/// <summary>
/// The road segments of each theme and difficulty: 32 units of road whose layout gets denser and meaner with
/// difficulty. Laid out by a generator seeded per segment, so the files come out the same every run.
/// </summary>
sealed class Segments(Pieces pieces, Props props)
{
    public const float Length = 32f;
    const float EdgeX = 4.2f;

    readonly List<(float X, float Z, float R)> _taken = new();
    SeededRandom _random = new(0);

    float Range(float min, float max) => min + (max - min) * _random.NextFloat();
    bool Chance(float p) => _random.NextFloat() < p;

    /// <summary>A free spot of radius <paramref name="r"/>; the hero's line is favoured when <paramref name="onLine"/>.</summary>
    bool Spot(float r, bool onLine, out float x, out float z, float lineX = 0f)
    {
        for (var attempt = 0; attempt < 40; attempt++)
        {
            x = onLine ? lineX + Range(-1.2f, 1.2f) : Range(-EdgeX + r, EdgeX - r);
            z = Range(3f, Length - 3f);
            var free = true;
            foreach (var t in _taken)
            {
                var dx = t.X - x; var dz = t.Z - z;
                if (dx * dx + dz * dz < (t.R + r + 0.25f) * (t.R + r + 0.25f)) { free = false; break; }
            }
            if (!free) continue;
            _taken.Add((x, z, r));
            return true;
        }
        x = z = 0f;
        return false;
    }

    void Take(float x, float z, float r) => _taken.Add((x, z, r));

    /// <summary>Where a parked car stands: its inner side clear of the hero running down the centre.</summary>
    const float CarX = 3.1f;

    /// <summary>A free spot of radius <paramref name="r"/> at a fixed <paramref name="x"/>.</summary>
    bool SpotAt(float x, float r, out float z)
    {
        for (var attempt = 0; attempt < 40; attempt++)
        {
            z = Range(3f, Length - 3f);
            var free = true;
            foreach (var t in _taken)
            {
                var dx = t.X - x; var dz = t.Z - z;
                if (dx * dx + dz * dz < (t.R + r + 0.25f) * (t.R + r + 0.25f)) { free = false; break; }
            }
            if (!free) continue;
            _taken.Add((x, z, r));
            return true;
        }
        z = 0f;
        return false;
    }

    public SceneObject Build(Transform holder, int theme, int difficulty, int variant)
    {
        _random = new SeededRandom(theme * 1000 + difficulty * 100 + variant);
        _taken.Clear();
        var gemRush = theme == LevelModel.GemRushTheme;

        // Harder segments make the hero's line swerve round a hazard; the exit is always back on the centre.
        var weave = difficulty >= 4 && variant % 2 == 1;
        var side = variant % 4 == 1 ? 1f : -1f;
        var points = weave
            ? new List<(float, float)> { (0f, 6f), (side * 2.5f, 12f), (side * 2.5f, 20f), (0f, 26f), (0f, Length) }
            : Pieces.Straight(Length, 8f, 8f);
        var root = pieces.Piece(holder, "Segment_" + variant, theme, Length, points);
        var t = root.Transform;
        if (weave)
        {
            props.DeadZone(t, -side * 2.6f, 16f, 2.4f, 7f);
            Take(-side * 2.6f, 16f, 3.6f);
            if (difficulty == 5) { props.DeadZone(t, side * 4.1f, 5f, 1.4f, 3f); Take(side * 4.1f, 5f, 1.6f); }
        }

        var small = gemRush ? new[] { 0, 1, 2, 3, 4, 5 }[difficulty] : new[] { 0, 4, 7, 10, 13, 17 }[difficulty] + variant % 3;
        for (var i = 0; i < small; i++)
        {
            if (!Spot(0.55f, Chance(0.3f), out var x, out var z)) continue;
            var a = Chance(0.5f);
            switch (_random.Next(3))
            {
                case 0: props.Crate(t, x, z, Range(0.6f, 1.0f), a, Range(0f, 40f)); break;
                case 1: props.Barrel(t, x, z, a); break;
                default: props.Cone(t, x, z, a); break;
            }
        }

        // a fence stands beside the hero's line with one end across it: only a hole steered at it takes it in time
        if (difficulty >= 2)
            for (var i = 0; i < (difficulty >= 4 && !gemRush ? 2 : 1); i++)
            {
                // nearer and shorter on a gem rush, where no combo makes the hero safe from one that gets through
                var gentle = gemRush && difficulty >= 3;
                var fx = (Chance(0.5f) ? 1f : -1f) * (gentle ? Range(1.55f, 2.0f) : gemRush ? Range(1.75f, 2.0f) : Range(1.75f, 2.25f));
                if (!SpotAt(fx, 1.5f, out var fz)) continue;
                props.Fence(t, fx, fz, gentle ? Range(2.0f, 2.4f) : Range(2.6f, 3.0f), Chance(0.5f));
            }

        var cars = difficulty switch { >= 5 => 3, 4 => 2, 3 => 1, _ => 0 };
        if (gemRush) cars = Math.Max(0, cars - 2);
        // a car is too big for the plain hole: parked beside the hero's line, a prize for a full combo
        for (var i = 0; i < cars; i++)
        {
            var carSide = weave ? -side : Chance(0.5f) ? 1f : -1f;
            if (SpotAt(carSide * CarX, 1.7f, out var cz)) props.Car(t, carSide * CarX, cz, Chance(0.5f), Chance(0.5f) ? 0f : 180f);
        }

        if (difficulty >= 3 && !gemRush)
            for (var i = 0; i < difficulty - 2; i++)
            {
                var tx = (i % 2 == 0 ? -1 : 1) * EdgeX;
                if (Spot(0.9f, false, out _, out var tz)) props.Tree(t, tx, tz, Chance(0.5f), Range(2.2f, 3.0f));
            }

        var stacks = difficulty switch { >= 4 => 2, 2 or 3 => 1, _ => 0 };
        if (gemRush && difficulty < 3) stacks = 0;
        for (var i = 0; i < stacks; i++)
        {
            var big = difficulty >= 5 && i == 0 && !gemRush;
            // a gem rush is for collecting: its stacks are never wider than the plain hole, and fall apart when touched
            var (cols, rows, layers) = big ? (4, 2, 3) : gemRush ? (2, 2, 2) : difficulty >= 3 ? (3, 2, 2) : (2, 1, 2);
            if (!Spot(big ? 1.8f : 1.3f, Chance(0.4f), out var sx, out var sz)) continue;
            props.Stack(t, Math.Clamp(sx, -3f, 3f), sz, cols, rows, layers, persistent: !gemRush && (variant + i) % 2 == 0);
            if (difficulty >= 3 && (variant + i) % 2 == 1 && Spot(0.6f, false, out var gx, out _))
                props.Grenade(t, Math.Clamp(gx, -3.5f, 3.5f), Math.Clamp(sz - 2.2f, 2f, Length - 2f));
        }
        if (difficulty >= 5 && Spot(0.6f, false, out var ex, out var ez)) props.Grenade(t, ex, ez);

        if (difficulty >= 3 && variant % 2 == 0 && !weave)
        {
            props.SparkleGate(t, 0f, Length - 4f, Chance(0.5f));
            Take(0f, Length - 4f, 1.6f);
        }
        if (difficulty >= 4 || (gemRush && difficulty >= 2))
        {
            if (gemRush) { props.Spinner(t, -7f, 10f + variant); props.Spinner(t, 7f, 22f - variant); }
            else { props.Windmill(t, -8f, 8f + variant * 2f, true); props.Windmill(t, 8f, 24f - variant * 2f, false); }
        }

        // the genre's roads are full: heaps of small things between the big ones, mostly where the hole will pass
        var clusters = gemRush ? 1 + difficulty / 2 : 3 + difficulty;
        for (var i = 0; i < clusters; i++)
        {
            var count = 3 + _random.Next(3);
            // most heaps stand off the hero's line: steering at them is what fills the combo
            if (Spot(0.9f, Chance(0.3f), out var kx, out var kz)) props.SmallCluster(t, Math.Clamp(kx, -3.4f, 3.4f), kz, count, _random.Next(3), Chance(0.5f), variant * 10 + i);
        }

        if (gemRush) GemRushLines(t, difficulty, variant);
        else if (Spot(0.4f, true, out var lx, out var lz)) props.GemLine(t, lx, lz, lx, lz, 1);

        if (!gemRush && (difficulty == 2 || difficulty == 4) && variant == 1) props.KeySpawn(t, 0f, 4f);
        return root;
    }

    void GemRushLines(Transform t, int difficulty, int variant)
    {
        // A straight run on the hero's line, then zigzags that make the hole travel.
        props.GemLine(t, 0f, 4f, 0f, 11f, 5);
        var lines = 1 + difficulty / 2;
        for (var i = 0; i < lines; i++)
        {
            var z0 = 13f + i * (16f / lines);
            var z1 = z0 + 16f / lines - 1.5f;
            var from = ((i + variant) % 2 == 0 ? -1f : 1f) * 3f;
            props.GemLine(t, from, z0, -from, z1, 4 + difficulty / 2);
        }
    }
}
