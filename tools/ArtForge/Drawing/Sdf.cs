using System.Numerics;

namespace ArtForge.Drawing;

/// <summary>Signed-distance shapes and their combinators, in pixel units, y down.</summary>
internal static class Sdf
{
    public static Shape Circle(float cx, float cy, float r)
    {
        var c = new Vector2(cx, cy);
        return p => Vector2.Distance(p, c) - r;
    }

    public static Shape Ring(float cx, float cy, float r, float halfWidth) => Stroke(Circle(cx, cy, r), halfWidth);

    /// <summary>Rounded rectangle from its edges.</summary>
    public static Shape RoundRect(float x0, float y0, float x1, float y1, float radius)
    {
        var c = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        var half = new Vector2((x1 - x0) * 0.5f, (y1 - y0) * 0.5f);
        float r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        return p =>
        {
            Vector2 q = Vector2.Abs(p - c) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        };
    }

    /// <summary>Rounded rectangle with its own radius on the top and on the bottom corners.</summary>
    public static Shape RoundRect(float x0, float y0, float x1, float y1, float top, float bottom)
    {
        Shape upper = RoundRect(x0, y0, x1, y1, top);
        Shape lower = RoundRect(x0, y0, x1, y1, bottom);
        float mid = (y0 + y1) * 0.5f;
        return p => p.Y < mid ? upper(p) : lower(p);
    }

    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        var c = new Vector2(cx, cy);
        var r = new Vector2(rx, ry);
        float m = MathF.Min(rx, ry);
        // Close to exact near the edge, which is all the anti-aliasing needs.
        return p =>
        {
            Vector2 q = (p - c) / r;
            float len = q.Length();
            if (len < 1e-5f)
            {
                return -m;
            }
            Vector2 grad = q / (r * len);
            return (len - 1f) / grad.Length();
        };
    }

    /// <summary>A segment with round ends (a capsule).</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float r)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        Vector2 ba = b - a;
        float len2 = MathF.Max(Vector2.Dot(ba, ba), 1e-6f);
        return p =>
        {
            Vector2 pa = p - a;
            float h = Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f);
            return (pa - ba * h).Length() - r;
        };
    }

    /// <summary>A polyline of capsules: a thick round-jointed stroke through the points.</summary>
    public static Shape Polyline(float r, params float[] xy)
    {
        var parts = new List<Shape>();
        for (int i = 0; i + 3 < xy.Length; i += 2)
        {
            parts.Add(Capsule(xy[i], xy[i + 1], xy[i + 2], xy[i + 3], r));
        }
        return Union([.. parts]);
    }

    /// <summary>Exact distance to a simple polygon given as x,y pairs.</summary>
    public static Shape Polygon(params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        }
        return Polygon(v);
    }

    public static Shape Polygon(Vector2[] v)
    {
        return p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                Vector2 e = v[j] - v[i];
                Vector2 w = p - v[i];
                Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, Vector2.Dot(b, b));
                bool c1 = p.Y >= v[i].Y;
                bool c2 = p.Y < v[j].Y;
                bool c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                {
                    s = -s;
                }
            }
            return s * MathF.Sqrt(d);
        };
    }

    /// <summary>A regular star; inner/outer radii, first point straight up.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float rotation = 0f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = rotation - MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(v);
    }

    /// <summary>A regular polygon, first corner straight up.</summary>
    public static Shape RegularPolygon(float cx, float cy, float r, int sides, float rotation = 0f)
    {
        var v = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = rotation - MathF.PI / 2f + i * 2f * MathF.PI / sides;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(v);
    }

    /// <summary>
    /// A circular arc of the given half-width with round caps, from angle a0 to a1 in degrees
    /// (0 = right, 90 = down, clockwise on screen).
    /// </summary>
    public static Shape Arc(float cx, float cy, float r, float halfWidth, float a0, float a1)
    {
        var c = new Vector2(cx, cy);
        float start = a0 * MathF.PI / 180f;
        float span = (a1 - a0) * MathF.PI / 180f;
        var pa = c + new Vector2(MathF.Cos(start), MathF.Sin(start)) * r;
        var pb = c + new Vector2(MathF.Cos(start + span), MathF.Sin(start + span)) * r;
        return p =>
        {
            Vector2 d = p - c;
            float ang = MathF.Atan2(d.Y, d.X) - start;
            ang %= 2f * MathF.PI;
            if (ang < 0f)
            {
                ang += 2f * MathF.PI;
            }
            if (ang <= span)
            {
                return MathF.Abs(d.Length() - r) - halfWidth;
            }
            return MathF.Min(Vector2.Distance(p, pa), Vector2.Distance(p, pb)) - halfWidth;
        };
    }

    /// <summary>Everything on one side of a line through (x, y) with normal (nx, ny) pointing outside.</summary>
    public static Shape HalfPlane(float x, float y, float nx, float ny)
    {
        var n = Vector2.Normalize(new Vector2(nx, ny));
        var o = new Vector2(x, y);
        return p => Vector2.Dot(p - o, n);
    }

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (Shape s in shapes)
        {
            d = MathF.Min(d, s(p));
        }
        return d;
    };

    /// <summary>A union whose seams melt together over k pixels.</summary>
    public static Shape SmoothUnion(float k, Shape a, Shape b) => p =>
    {
        float da = a(p);
        float db = b(p);
        float h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0f, 1f);
        return db + (da - db) * h - k * h * (1f - h);
    };

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));

    public static Shape Grow(this Shape s, float r) => p => s(p) - r;

    public static Shape Stroke(this Shape s, float halfWidth) => p => MathF.Abs(s(p)) - halfWidth;

    public static Shape Move(this Shape s, float dx, float dy)
    {
        var d = new Vector2(dx, dy);
        return p => s(p - d);
    }

    /// <summary>Rotates a shape by degrees (clockwise on screen) about a point.</summary>
    public static Shape Rotate(this Shape s, float cx, float cy, float degrees)
    {
        float a = -degrees * MathF.PI / 180f;
        float cos = MathF.Cos(a);
        float sin = MathF.Sin(a);
        var c = new Vector2(cx, cy);
        return p =>
        {
            Vector2 q = p - c;
            return s(c + new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos));
        };
    }

    /// <summary>Scales a shape about a point; distances scale with it.</summary>
    public static Shape Scale(this Shape s, float cx, float cy, float k)
    {
        var c = new Vector2(cx, cy);
        return p => s(c + (p - c) / k) * k;
    }

    /// <summary>Mirrors a shape across the vertical line x = cx and keeps both halves.</summary>
    public static Shape MirrorX(this Shape s, float cx) => p => MathF.Min(s(p), s(new Vector2(2f * cx - p.X, p.Y)));
}
