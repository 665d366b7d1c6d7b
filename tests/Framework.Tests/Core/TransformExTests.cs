/*
 * Checks the transform helpers: removing and toggling children, UI edge offsets, anchored position
 * and size, and copying of values. Child tests build a parent whose children are named after their
 * index, so the joined names show which ones are left and in what order. Each test creates its own
 * HeadlessHost before any scene object.
 */
using System.Numerics;
using Engine;
using Vardek;

namespace Framework.Tests.Core;

public class TransformExTests
{
    static Transform WithChildren(int count)
    {
        var parent = new SceneObject("parent").Transform;
        for (var i = 0; i < count; i++) new SceneObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Transform.SetParent(parent);
        return parent;
    }

    static string Names(Transform t) => string.Join(",", Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).Name));

    /// <summary>
    /// The arguments are a start index and a count, so 1 and 2 remove children 1 and 2. A count
    /// past the end stops at the last child, -1 removes everything from the start index on, 0
    /// removes nothing, and a start beyond the last child does nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 2, "0,3,4")]
    [InlineData(5, 3, 5, "0,1,2")]
    [InlineData(5, 2, -1, "0,1")]
    [InlineData(5, 0, 0, "0,1,2,3,4")]
    [InlineData(3, 5, 1, "0,1,2")]
    public void RemoveChildren_RemovesTheRange(int children, int start, int count, string left)
    {
        using var host = new HeadlessHost();
        var parent = WithChildren(children);
        // Collected before the removal, because removed children can no longer be reached through
        // the parent.
        var removed = Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild).ToList();
        parent.RemoveChildren(start, count);
        Assert.Equal(left, Names(parent));
        host.Step();
        // A removed child has no parent, which separates it from the survivors. Rows that remove
        // nothing leave this list empty and pass.
        Assert.All(removed.Where(t => t.Parent == null), t => Assert.False(t.IsAlive));
    }

    /// <summary>
    /// Covers a middle, the first and the last index, so removal has to work on both sides of the
    /// kept child.
    /// </summary>
    [Theory]
    [InlineData(4, 2, "2")]
    [InlineData(4, 0, "0")]
    [InlineData(4, 3, "3")]
    public void RemoveChildrenBut_KeepsOnlyThatChild(int children, int except, string left)
    {
        using var host = new HeadlessHost();
        var parent = WithChildren(children);
        parent.RemoveChildrenBut(except);
        Assert.Equal(left, Names(parent));
    }

    [Theory]
    [InlineData(RectTransform.Edge.Left, 10f)]
    [InlineData(RectTransform.Edge.Right, 10f)]
    [InlineData(RectTransform.Edge.Top, -4f)]
    [InlineData(RectTransform.Edge.Bottom, 7f)]
    public void SetEdge_ThenGetEdge_ReadsBack_AndKeepsOtherComponent(RectTransform.Edge edge, float value)
    {
        using var host = new HeadlessHost();
        var rt = new SceneObject().AddComponent<RectTransform>();
        // The four components start with different values, so a write to the wrong one can be
        // noticed.
        rt.OffsetMin = new Vector2(1, 2);
        rt.OffsetMax = new Vector2(3, 4);
        rt.SetEdge(edge, value);
        Assert.Equal(value, rt.GetEdge(edge), 4);
        switch (edge)
        {
            case RectTransform.Edge.Left: Assert.Equal(2, rt.OffsetMin.Y, 4); Assert.Equal(new Vector2(3, 4), rt.OffsetMax); break;
            // The right edge is an inset and is stored negated: setting 10 leaves OffsetMax.X at
            // -10, and GetEdge flips it back to 10.
            case RectTransform.Edge.Right: Assert.Equal(-10, rt.OffsetMax.X, 4); Assert.Equal(4, rt.OffsetMax.Y, 4); break;
            // The top is negated in the same way, so -4 is stored as 4.
            case RectTransform.Edge.Top: Assert.Equal(4, rt.OffsetMax.Y, 4); Assert.Equal(3, rt.OffsetMax.X, 4); break;
            case RectTransform.Edge.Bottom: Assert.Equal(1, rt.OffsetMin.X, 4); break;
        }
    }

    [Fact]
    public void UnknownEdge_ReadsZero_SetsNothing()
    {
        using var host = new HeadlessHost();
        var rt = new SceneObject().AddComponent<RectTransform>();
        rt.OffsetMin = new Vector2(1, 2);
        var (min, max) = (rt.OffsetMin, rt.OffsetMax);
        // The cast makes a value that is none of the four edges; it has to be ignored without an
        // exception.
        rt.SetEdge((RectTransform.Edge)9, 50);
        Assert.Equal(0, rt.GetEdge((RectTransform.Edge)9));
        Assert.Equal(min, rt.OffsetMin);
        Assert.Equal(max, rt.OffsetMax);
    }

    [Fact]
    public void AnchoredHelpers_NeedUiRectangle()
    {
        using var host = new HeadlessHost();
        var rt = new SceneObject().AddComponent<RectTransform>();
        // The whole position goes first because the Y setter then replaces only the 2 with 9,
        // keeping x = 1 and z = 3. Each setter returns the transform for the next call.
        rt.SetAnchordPosition(new Vector3(1, 2, 3)).SetAnchordPositionY(9).SetAnchordWidth(40).SetAnchordHeight(30);
        Assert.Equal(new Vector3(1, 9, 3), rt.GetAnchordPosition());
        Assert.Equal(new Vector2(40, 30), rt.Rect.Size);
        // An ordinary transform has no UI rectangle: the conversion answers with null, while the
        // anchored setter throws instead of silently doing nothing.
        var plain = new SceneObject().Transform;
        Assert.Null(plain.AsRectTransform());
        Assert.Throws<InvalidOperationException>(() => plain.SetAnchordPositionY(1));
    }

    [Fact]
    public void CopyValuesFrom_CopiesLocalPoseAndRectValues()
    {
        using var host = new HeadlessHost();
        var source = new SceneObject("s").AddComponent<RectTransform>();
        source.LocalScale = new Vector3(2);
        source.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1);
        // The anchor, size and position numbers all differ, so a value copied into the wrong field
        // fails a comparison.
        source.AnchorMin = new Vector2(0.1f, 0.2f);
        source.AnchorMax = new Vector2(0.9f, 0.8f);
        source.SizeDelta = new Vector2(5, 6);
        source.AnchoredPosition3D = new Vector3(7, 8, 9);
        var target = new SceneObject("t").AddComponent<RectTransform>();
        target.CopyValuesFrom(source);
        Assert.Equal(source.LocalScale, target.LocalScale);
        Assert.Equal(source.LocalRotation, target.LocalRotation);
        Assert.Equal(source.AnchorMin, target.AnchorMin);
        Assert.Equal(source.AnchorMax, target.AnchorMax);
        Assert.Equal(source.SizeDelta, target.SizeDelta);
        Assert.Equal(source.AnchoredPosition3D, target.AnchoredPosition3D);
    }

    [Fact]
    public void SetChildrenActive_AndTypedGetChild()
    {
        using var host = new HeadlessHost();
        var parent = WithChildren(3);
        // The camera sits on a grandchild, so the typed GetChild has to search below child 1 and
        // not only on it.
        var deep = new SceneObject("deep");
        deep.Transform.SetParent(parent.GetChild(1));
        var cam = deep.AddComponent<Camera>();
        parent.SetChilderenActive(false);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(parent.GetChild(i).SceneObject.ActiveSelf));
        // Switched back on before the lookups, so inactive objects play no part in their results.
        parent.SetChilderenActive(true);
        Assert.Same(cam, parent.GetChild<Camera>(1));
        Assert.Null(parent.GetChild<Camera>(0));
    }
}
