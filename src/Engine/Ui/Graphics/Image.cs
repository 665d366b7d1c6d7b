/*
 * Builds the mesh for a sprite or a plain colour. Property setters mark the mesh dirty, and the
 * next GetMesh in the base class calls OnPopulateMesh, which turns the sprite's pixel rectangle
 * into texture coordinates and picks a plain quad, nine slices or a partial fill. Radial fills go
 * from AddFilled, which chooses centre and angles, to AddSector, which builds a triangle fan with
 * its rim points from Boundary. The layout properties are worked out from the sprite on each read,
 * so setters that affect the preferred size also mark the layout dirty.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A sprite (or plain colour without one) in the rectangle: stretched, nine-sliced by the sprite's border, or
/// partly filled (horizontal, vertical or radial) for bars and timers. Sizes in UI units: a sprite pixel is
/// 100 / (pixels per unit × <see cref="PixelsPerUnitMultiplier"/>) units.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }
    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }
    /// <summary>
    /// These numbers are the switch cases in AddFilled. Left and right are swapped against
    /// Origin180, so the same fillOrigin can mean another side after the fill method changes.
    /// </summary>
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    const float ReferencePixelsPerUnit = 100f;

    [SerializeField] Sprite? sprite;
    [SerializeField] Type type = Type.Simple;
    [SerializeField] bool preserveAspect;
    /// <summary>
    /// Read only by AddSliced; false leaves out the middle cell, so just the frame is drawn.
    /// </summary>
    [SerializeField] bool fillCenter = true;
    [SerializeField] FillMethod fillMethod = FillMethod.Radial360;
    [SerializeField] float fillAmount = 1f;
    [SerializeField] bool fillClockwise = true;
    /// <summary>
    /// A plain int because its meaning depends on fillMethod. Radial fills use its lowest two bits,
    /// so 5 acts as 1; straight fills only check whether it equals 1.
    /// </summary>
    [SerializeField] int fillOrigin;
    [SerializeField] float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get => sprite; set { if (sprite == value) return; sprite = value; SetVerticesDirty(); SetLayoutDirty(); } }
    public Type ImageType { get => type; set { type = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => preserveAspect; set { preserveAspect = value; SetVerticesDirty(); } }
    public bool FillCenter { get => fillCenter; set { fillCenter = value; SetVerticesDirty(); } }
    public FillMethod Method { get => fillMethod; set { fillMethod = value; SetVerticesDirty(); } }
    public bool FillClockwise { get => fillClockwise; set { fillClockwise = value; SetVerticesDirty(); } }
    /// <summary>Which edge or corner a fill starts from (an <see cref="OriginHorizontal"/>, <see cref="Origin360"/>... value).</summary>
    public int FillOrigin { get => fillOrigin; set { fillOrigin = value; SetVerticesDirty(); } }
    /// <summary>
    /// The floor of 0.01 keeps the multiplier from making the divisor in UnitsPerSpritePixel zero
    /// or negative.
    /// </summary>
    public float PixelsPerUnitMultiplier { get => pixelsPerUnitMultiplier; set { pixelsPerUnitMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); SetLayoutDirty(); } }

    /// <summary>0..1 share shown by a <see cref="Type.Filled"/> image.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            // Clamped before the comparison, so setting 1.5 on a full bar equals the stored 1 and
            // causes no rebuild.
            value = Math.Clamp(value, 0f, 1f);
            if (fillAmount == value) return;
            fillAmount = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => sprite?.Texture;

    /// <summary>
    /// With 50 pixels per unit and a multiplier of 1 this is 100 / 50 = 2, so a sprite 64 pixels
    /// wide prefers 128 units.
    /// </summary>
    float UnitsPerSpritePixel => sprite == null ? 1f : ReferencePixelsPerUnit / (sprite.PixelsPerUnit * pixelsPerUnitMultiplier);

    /// <summary>Sets the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var size = sprite.Rect.Size * UnitsPerSpritePixel;
        // The anchors are joined first so that the size delta alone decides the size, not the
        // parent's extent.
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = size;
    }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        var uvMin = Vector2.Zero;
        var uvMax = Vector2.One;
        if (sprite != null)
        {
            // Pixel positions divided by the texture size give the sprite's share of it: pixels 64
            // to 128 of a 256 pixel texture become 0.25 to 0.5.
            var tex = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
            uvMin = sprite.Rect.Min / tex;
            uvMax = sprite.Rect.Max / tex;
        }
        switch (type)
        {
            case Type.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                // Gets the whole rectangle, not DrawRect, so preserveAspect has no effect on a
                // sliced sprite.
                AddSliced(mesh, rect, uvMin, uvMax);
                break;
            case Type.Filled:
                AddFilled(mesh, DrawRect(rect), uvMin, uvMax);
                break;
            default:
                mesh.AddQuad(DrawRect(rect).Min, DrawRect(rect).Max, uvMin, uvMax, color);
                break;
        }
    }

    /// <summary>
    /// Largest rectangle of the sprite's proportions that fits inside rect; the pivot shares out
    /// the spare room. A 2:1 sprite in 100 × 100 gets height 50, raised by 25 with a pivot of 0.5
    /// and by 0 with a pivot of 0. Without a usable height there is no ratio, so rect comes back
    /// unchanged.
    /// </summary>
    Rect DrawRect(Rect rect)
    {
        if (!preserveAspect || sprite == null || sprite.Rect.height <= 0 || rect.height <= 0) return rect;
        float spriteRatio = sprite.Rect.width / sprite.Rect.height, rectRatio = rect.width / rect.height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            float h = rect.width / spriteRatio;
            return new Rect(rect.x, rect.y + (rect.height - h) * pivot.Y, rect.width, h);
        }
        float w = rect.height * spriteRatio;
        return new Rect(rect.x + (rect.width - w) * pivot.X, rect.y, w, rect.height);
    }

    void AddSliced(UiMesh mesh, Rect rect, Vector2 uvMin, Vector2 uvMax)
    {
        // The caller has already checked that the sprite is not null.
        var s = sprite!;
        var border = s.Border;   // left, bottom, right, top in sprite pixels
        var tex = new Vector2(s.Texture.Width, s.Texture.Height);
        float k = UnitsPerSpritePixel;
        float l = border.X * k, b = border.Y * k, r = border.Z * k, t = border.W * k;
        // A rectangle smaller than its borders shrinks them proportionally.
        if (l + r > rect.width && l + r > 0) { float f = rect.width / (l + r); l *= f; r *= f; }
        // For example, borders of 20 and 40 in a height of 30 are halved to 10 and 20, which
        // leaves the middle row with no height instead of letting the edges cross.
        if (b + t > rect.height && b + t > 0) { float f = rect.height / (b + t); b *= f; t *= f; }
        Span<float> xs = [rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + b, rect.YMax - t, rect.YMax];
        // Texture cuts use the border in sprite pixels, without k or the shrinking above, so a
        // squeezed border still shows its whole part of the sprite.
        Span<float> us = [uvMin.X, uvMin.X + border.X / tex.X, uvMax.X - border.Z / tex.X, uvMax.X];
        Span<float> vs = [uvMin.Y, uvMin.Y + border.Y / tex.Y, uvMax.Y - border.W / tex.Y, uvMax.Y];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
            }
    }

    void AddFilled(UiMesh mesh, Rect rect, Vector2 uvMin, Vector2 uvMax)
    {
        if (fillAmount <= 0f) return;
        if (fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var min = rect.Min; var max = rect.Max; var uMin = uvMin; var uMax = uvMax;
            int axis = fillMethod == FillMethod.Horizontal ? 0 : 1;
            bool fromEnd = fillOrigin == 1;
            if (axis == 0)
            {
                // Position and texture coordinate are cut by the same share, so the sprite is
                // cropped, not squashed. At 0.25 of a width of 200 from the right, the last 50
                // units show the last quarter of the sprite.
                if (fromEnd) { min.X = max.X - rect.width * fillAmount; uMin.X = uvMax.X - (uvMax.X - uvMin.X) * fillAmount; }
                else { max.X = min.X + rect.width * fillAmount; uMax.X = uvMin.X + (uvMax.X - uvMin.X) * fillAmount; }
            }
            else
            {
                if (fromEnd) { min.Y = max.Y - rect.height * fillAmount; uMin.Y = uvMax.Y - (uvMax.Y - uvMin.Y) * fillAmount; }
                else { max.Y = min.Y + rect.height * fillAmount; uMax.Y = uvMin.Y + (uvMax.Y - uvMin.Y) * fillAmount; }
            }
            mesh.AddQuad(min, max, uMin, uMax, color);
            return;
        }

        // Radial: the sector of the rectangle swept from a start angle around a centre (corner, edge middle or centre).
        Vector2 center;
        // Angles are in degrees, counterclockwise from the right. inward points from the centre
        // into the rectangle, and halfRange is half the angle the rectangle fills around that
        // centre; 0 stands for a full turn.
        float inward, halfRange;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                (center, inward) = (fillOrigin & 3) switch
                {
                    0 => (rect.Min, 45f),
                    1 => (new Vector2(rect.XMin, rect.YMax), -45f),
                    2 => (rect.Max, 225f),
                    _ => (new Vector2(rect.XMax, rect.YMin), 135f),
                };
                halfRange = 45f;
                break;
            case FillMethod.Radial180:
                (center, inward) = (fillOrigin & 3) switch
                {
                    0 => (new Vector2(rect.Center.X, rect.YMin), 90f),
                    1 => (new Vector2(rect.XMin, rect.Center.Y), 0f),
                    2 => (new Vector2(rect.Center.X, rect.YMax), 270f),
                    _ => (new Vector2(rect.XMax, rect.Center.Y), 180f),
                };
                halfRange = 90f;
                break;
            default:
                center = rect.Center;
                // Origin: bottom, right, top, left; the sweep starts pointing there.
                inward = (fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                halfRange = 0f;
                break;
        }
        float sweep = (halfRange > 0 ? 2f * halfRange : 360f) * fillAmount;
        // A clockwise fill starts at the high end of the range and runs down. Radial90 from the
        // bottom left starts at 45 + 45 = 90, straight up; at half fill it sweeps -45 and stops at
        // 45.
        float start = halfRange > 0 ? (fillClockwise ? inward + halfRange : inward - halfRange) : inward;
        AddSector(mesh, rect, uvMin, uvMax, center, start, fillClockwise ? -sweep : sweep);
    }

    /// <summary>
    /// Builds a fan around center: the start point on the rim, the rectangle corners passed on the
    /// way, then the end point. Without those corners the triangles would cut straight across them.
    /// </summary>
    void AddSector(UiMesh mesh, Rect rect, Vector2 uvMin, Vector2 uvMax, Vector2 center, float startDeg, float sweepDeg)
    {
        // Maps a point to its place in the sprite by its share of rect; the tiny minimum avoids
        // dividing by zero in an empty rectangle.
        Vector2 Uv(Vector2 p) => uvMin + (p - rect.Min) / new Vector2(MathF.Max(rect.width, 1e-6f), MathF.Max(rect.height, 1e-6f)) * (uvMax - uvMin);

        int c = mesh.AddVertex(center, Uv(center), color);
        float total = MathF.Abs(sweepDeg);
        float dir = MathF.Sign(sweepDeg);
        // Corners strictly inside the sweep, ordered along it.
        Span<float> offsets = stackalloc float[4];
        Span<int> order = stackalloc int[4];
        Span<Vector2> corners = [rect.Min, new Vector2(rect.XMin, rect.YMax), rect.Max, new Vector2(rect.XMax, rect.YMin)];
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - center;
            // A corner that is itself the centre, as in Radial90, has no direction to measure.
            if (d.LengthSquared() < 1e-8f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            // Degrees from the start along the sweep, wrapped to 0..360. Starting at 90 clockwise,
            // a corner at 45 gives 45, and one at 135 gives -45, wrapped to 315.
            float off = ((angle - startDeg) * dir % 360f + 360f) % 360f;
            // Corners at either end are left out because the start and end points already cover
            // them and would add empty triangles.
            if (off <= 1e-4f || off >= total - 1e-4f) continue;
            int j = n++;
            // Insertion sort: the fan needs the corners in sweep order, whatever order the array
            // lists them in.
            while (j > 0 && offsets[j - 1] > off) { offsets[j] = offsets[j - 1]; order[j] = order[j - 1]; j--; }
            offsets[j] = off; order[j] = i;
        }
        int prev = mesh.AddVertex(Boundary(rect, center, startDeg), Uv(Boundary(rect, center, startDeg)), color);
        for (int k = 0; k < n; k++)
        {
            int v = mesh.AddVertex(corners[order[k]], Uv(corners[order[k]]), color);
            mesh.AddTriangle(c, prev, v);
            prev = v;
        }
        var endPoint = Boundary(rect, center, startDeg + sweepDeg);
        int last = mesh.AddVertex(endPoint, Uv(endPoint), color);
        mesh.AddTriangle(c, prev, last);
    }

    /// <summary>
    /// Follows a ray from center to the first side it meets, the smaller of the two distances. From
    /// the middle of a 100 × 50 rectangle at 45 degrees, the right side is about 70.7 away and the
    /// top 35.4, so it stops at the top, 25 right and 25 up.
    /// </summary>
    static Vector2 Boundary(Rect rect, Vector2 center, float deg)
    {
        float rad = deg * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (rect.XMax - center.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (rect.XMin - center.X) / d.X);
        // Near-zero components are ignored. At 180 degrees rounding leaves a tiny Y, and with the
        // centre on the bottom edge it would otherwise give distance 0 and pull the point back to
        // the centre.
        if (d.Y > 1e-6f) t = MathF.Min(t, (rect.YMax - center.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (rect.YMin - center.Y) / d.Y);
        // No side ahead, or one behind the centre, yields the centre itself.
        if (t == float.MaxValue || t < 0) t = 0;
        return center + d * t;
    }

    /// <summary>
    /// Nothing to prepare, since the sizes below are computed when read.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float PreferredWidth => sprite == null ? 0 : sprite.Rect.width * UnitsPerSpritePixel;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => sprite == null ? 0 : sprite.Rect.height * UnitsPerSpritePixel;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
