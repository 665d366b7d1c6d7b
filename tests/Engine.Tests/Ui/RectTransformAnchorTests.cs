/*
 * Checks the arithmetic that links RectTransform's anchors, pivot, offsets, size and local
 * position, without a canvas. Elements come from the Rect helper and live under a HeadlessHost. A
 * top-level element takes its parent size from RootSize, and reads after a change must already
 * reflect it.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Ui;

public class RectTransformAnchorTests
{
    static RectTransform Rect(string name, RectTransform? parent = null)
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        // Parenting with false carries over no world pose, so the tests start from the element's
        // default local values.
        if (parent != null) rt.SetParent(parent, false);
        return rt;
    }

    [Fact]
    public void StretchedChild_FollowsParentSize()
    {
        using var host = new HeadlessHost();
        var root = Rect("root");
        root.RootSize = new Vector2(1080, 1920);
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        Assert.Equal(new Rect(-540, -960, 1080, 1920), root.Rect);

        var panel = Rect("panel", root);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.OffsetMin = new Vector2(10, 20);
        panel.OffsetMax = new Vector2(-30, -40);
        // The size delta is offset max minus offset min, -30 - 10 and -40 - 20, and the size is
        // the root's 1080x1920 plus that.
        Assert.Equal(new Vector2(-40, -60), panel.SizeDelta);
        Assert.Equal(new Vector2(1040, 1860), panel.Rect.Size);

        var corners = new Vector3[4];
        panel.GetWorldCorners(corners);
        Assert.Equal(new Vector3(10, 20, 0), corners[0]);
        Assert.Equal(new Vector3(1050, 1880, 0), corners[2]);

        // Only the root size changes; the child's margins hold, so its top-right corner moves to
        // 540 - 30 and 960 - 40.
        root.RootSize = new Vector2(540, 960);
        panel.GetWorldCorners(corners);
        Assert.Equal(new Vector3(510, 920, 0), corners[2]);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.25f)]
    public void Offsets_AndSize_DeriveBothWays(float px, float py)
    {
        using var host = new HeadlessHost();
        var parent = Rect("parent");
        parent.SizeDelta = new Vector2(400, 200);
        var rt = Rect("rt", parent);
        rt.Pivot = new Vector2(px, py);
        rt.AnchoredPosition = new Vector2(5, 7);
        rt.SizeDelta = new Vector2(100, 50);
        var (min, max) = (rt.OffsetMin, rt.OffsetMax);
        // The pivot cancels out of the difference. With pivot 0.5 the offsets are (-45, -18) and
        // (55, 32), still 100x50 apart.
        Assert.Equal(new Vector2(100, 50), max - min);
        rt.OffsetMax = max + new Vector2(10, 0);
        Assert.Equal(new Vector2(110, 50), rt.SizeDelta);
        Assert.Equal(min, rt.OffsetMin); // the other edge stays put
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 80);
        Assert.Equal(80, rt.Rect.height);
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        Assert.Equal(300, rt.Rect.width, 3);
        // The anchors now span the parent's 400 units, so a width of 300 is stored as 300 - 400.
        Assert.Equal(-100, rt.SizeDelta.X, 3);
    }

    [Fact]
    public void AnchoredPosition3D_KeepsDepth_AndLocalPositionMapsBack()
    {
        using var host = new HeadlessHost();
        var parent = Rect("parent");
        parent.SizeDelta = new Vector2(200, 200);
        var rt = Rect("rt", parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 1);
        rt.AnchoredPosition3D = new Vector3(-10, -20, 3);
        // The top-right anchor is (100, 100) from the parent's central pivot, so adding (-10, -20)
        // gives (90, 80), while z passes straight through.
        Assert.Equal(new Vector3(90, 80, 3), rt.LocalPosition);
        rt.LocalPosition = new Vector3(0, 0, 1);
        Assert.Equal(new Vector2(-100, -100), rt.AnchoredPosition);
        Assert.Equal(1, rt.AnchoredPosition3D.Z);
    }
}
