using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    const float Eps = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    static void SameRotation(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - Eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 1)]
    [InlineData(5, -2, 3, 0, 90, 0, 1)]
    [InlineData(1, 2, 3, 30, 45, 60, 2)]
    [InlineData(-4, 0, 8, 0, 0, 180, 0.5f)]
    public void SetParent_WorldPositionStays_KeepsWorldPose(float px, float py, float pz, float rx, float ry, float rz, float scale)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(px, py, pz);
        parent.EulerAngles = new Vector3(rx, ry, rz);
        parent.LocalScale = new Vector3(scale);
        var child = new SceneObject("child").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.EulerAngles = new Vector3(10, 20, 30);
        var (pos, rot) = (child.Position, child.Rotation);

        child.SetParent(parent, worldPositionStays: true);
        Near(pos, child.Position);
        SameRotation(rot, child.Rotation);
        Near(Vector3.One, child.LossyScale);

        child.SetParent(null, worldPositionStays: true);
        Near(pos, child.Position);
        SameRotation(rot, child.Rotation);
    }

    [Fact]
    public void SetParent_WithoutStays_KeepsLocalPose_AndChildFollowsParent()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var child = new SceneObject("child").Transform;
        child.LocalPosition = new Vector3(0, 1, 0);
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(10, 1, 0), child.Position);

        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Near(new Vector3(9, 0, 0), child.Position); // cached world pose refreshed after the parent turned
        Near(new Vector3(0, 1, 0), parent.InverseTransformPoint(child.Position));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 190, 5)]
    [InlineData(89, 10, 0)]
    [InlineData(270, 0, 0)]
    public void EulerAngles_RoundTrip_GivesSameRotation(float x, float y, float z)
    {
        var q = Transform.FromEulerDegrees(new Vector3(x, y, z));
        var back = Transform.FromEulerDegrees(Transform.ToEulerDegrees(q));
        SameRotation(q, back);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yaw right turns forward to +X
    [InlineData(-90, 0, 0, 0, 1, 0)]  // pitch -90 looks up
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_TurnsForwardAsExpected(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = new HeadlessHost();
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void EulerAngles_ReadBackInRange()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(10, -30, 20);
        Near(new Vector3(10, 330, 20), t.EulerAngles);
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject().Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(4, 5, 1));
        Near(Vector3.Normalize(new Vector3(3, 4, 0)), t.Forward);
    }

    [Fact]
    public void Hierarchy_FindSiblingOrderAndRoot()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        a.SetParent(root); b.SetParent(root); c.SetParent(b);
        Assert.Same(c, root.Find("b/c"));
        Assert.Null(root.Find("a/c"));
        Assert.Same(root, c.Root);
        Assert.True(c.IsChildOf(root));
        b.SetAsFirstSibling();
        Assert.Same(b, root.GetChild(0));
        Assert.Equal(1, a.SiblingIndex);
        Assert.Throws<InvalidOperationException>(() => root.SetParent(c));
    }

    [Fact]
    public void InactiveParent_MakesChildInactiveInHierarchy()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        child.Transform.SetParent(null);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void AddRectTransform_ReplacesTransform_KeepingHierarchyAndLocalValues()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var so = new SceneObject("so");
        var child = new SceneObject("c");
        so.Transform.SetParent(parent.Transform);
        child.Transform.SetParent(so.Transform);
        so.Transform.LocalPosition = new Vector3(3, 4, 5);
        so.Transform.LocalScale = new Vector3(2, 2, 2);
        var rect = so.AddComponent<RectTransform>();
        Assert.Same(rect, so.Transform);
        Assert.Same(rect, so.Components[0]);
        Assert.Same(parent.Transform, rect.Parent);
        Assert.Same(rect, child.Transform.Parent);
        Assert.Same(rect, parent.Transform.GetChild(0));
        Assert.Equal(new Vector3(3, 4, 5), rect.AnchoredPosition3D);
        Near(new Vector3(2, 2, 2), rect.LocalScale);
        Assert.Same(rect, so.AddComponent<RectTransform>());
    }
}
