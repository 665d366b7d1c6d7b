/*
 * Checks which UI element a point hits and in what order overlapping elements are reported. Each
 * test builds a scene with UiFixture, gives elements an Image to make them hittable, and queries
 * UiTraversal.RaycastAll, mostly through TopAt. Box takes a centre, measured from the parent's
 * bottom-left corner, and a size, so the expected hits can be worked out by hand.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

public class HitTestTests
{
    /// <summary>
    /// RaycastAll lists hits topmost first, so index 0 is the winner; an empty list becomes null,
    /// which the tests read as nothing hit.
    /// </summary>
    static string? TopAt(Vector2 point)
    {
        var results = new List<RaycastResult>();
        UiTraversal.RaycastAll(point, results);
        return results.Count > 0 ? results[0].SceneObject!.Name : null;
    }

    [Fact]
    public void LaterSibling_IsOnTop_AndSiblingIndexChangesIt()
    {
        using var ui = new UiFixture();
        var a = ui.Box("a", new(500, 500), new(200, 200));
        var b = ui.Box("b", new(550, 550), new(200, 200));
        ui.Add<Image>(a);
        ui.Add<Image>(b);
        // On both axes a covers 400..600 and b 450..650, so (520, 520) lies in both and sibling
        // order decides, while (420, 420) lies only in a.
        Assert.Equal("b", TopAt(new(520, 520)));
        Assert.Equal("a", TopAt(new(420, 420)));
        b.SetAsFirstSibling();
        Assert.Equal("a", TopAt(new(520, 520)));
    }

    // What sits above the hit "button" object; expected top hit.
    [Theory]
    [InlineData("none", "cover")]
    [InlineData("cover-blocks-false", "button")]
    [InlineData("cover-alpha-zero", "cover")]           // invisible but still blocking, like the common engines
    [InlineData("cover-raycast-off", "button")]
    [InlineData("cover-inactive", "button")]
    [InlineData("panel-blocks-false", null)]
    [InlineData("panel-blocks-false-child-ignores", "button")]
    public void CanvasGroupsAndFlags_DecideWhatIsHit(string setup, string? expected)
    {
        using var ui = new UiFixture();
        var panel = ui.Box("panel", new(540, 960), new(800, 800));
        var button = ui.Box("button", new(400, 400), new(200, 200), panel);
        ui.Add<Image>(button);
        // As a later sibling of the panel that spans the test point, the cover wins unless a case
        // takes it out of the running.
        var cover = ui.Box("cover", new(540, 960), new(1000, 1000));
        var coverImage = ui.Add<Image>(cover);
        switch (setup)
        {
            case "cover-blocks-false": ui.Add<CanvasGroup>(cover).BlocksRaycasts = false; break;
            case "cover-alpha-zero": ui.Add<CanvasGroup>(cover).Alpha = 0; break;
            case "cover-raycast-off": coverImage.RaycastTarget = false; break;
            case "cover-inactive": cover.SceneObject.SetActive(false); break;
            case "panel-blocks-false":
            case "panel-blocks-false-child-ignores":
                cover.SceneObject.SetActive(false);
                // The panel's group also governs the button beneath it, so nothing is hit until
                // IgnoreParentGroups on the button's own group cuts that inheritance.
                ui.Add<CanvasGroup>(panel).BlocksRaycasts = false;
                if (setup.EndsWith("ignores", StringComparison.Ordinal))
                {
                    var g = ui.Add<CanvasGroup>(button);
                    g.IgnoreParentGroups = true;
                }
                break;
        }
        Assert.Equal(expected, TopAt(new(540, 960)));
    }

    [Fact]
    public void Mask_ClipsHitsOutsideIt()
    {
        using var ui = new UiFixture();
        var view = ui.Box("view", new(540, 960), new(400, 400));
        ui.Add<RectMask2D>(view);
        var item = ui.Box("item", new(200, 400), new(400, 400), view);   // its upper half sticks out above the view
        ui.Add<Image>(item);
        // The item spans y 960..1360 but the view ends at 1160, so 1300 is inside the item alone.
        Assert.Equal("item", TopAt(new(540, 1100)));
        Assert.Null(TopAt(new(540, 1300)));
    }

    [Fact]
    public void HigherSortingOrderCanvas_IsHitFirst()
    {
        using var ui = new UiFixture();
        ui.Add<Image>(ui.Box("low", new(540, 960), new(300, 300)));
        var top = new SceneObject("Popup");
        var canvas = top.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        ui.Add<Image>(ui.Box("high", new(540, 960), new(300, 300), top.Transform));
        Assert.Equal("high", TopAt(new(540, 960)));
        canvas.SortingOrder = -1;
        Assert.Equal("low", TopAt(new(540, 960)));
    }

    [Fact]
    public void Rotated_And_Scaled_Element_IsHitByItsShape()
    {
        using var ui = new UiFixture();
        var bar = ui.Box("bar", new(540, 960), new(400, 40));
        ui.Add<Image>(bar);
        bar.LocalEulerAngles = new Vector3(0, 0, 90);    // now 40 wide and 400 tall
        Assert.Equal("bar", TopAt(new(540, 1100)));
        // This point was inside the unturned bar, x 340..740, but the turned one spans only
        // 520..560.
        Assert.Null(TopAt(new(700, 960)));
        // Scale acts on the local axes before the turn, so 40 units of local height become 200 of
        // world width, x 440..640.
        bar.LocalScale = new Vector3(1, 5, 1);             // 200 wide after the turn
        Assert.Equal("bar", TopAt(new(620, 960)));
    }

    [Fact]
    public void Traversal_DrawOrderMatchesHitOrder()
    {
        using var ui = new UiFixture();
        var a = ui.Box("a", new(540, 960), new(200, 200));
        ui.Add<Image>(a);
        var b = ui.Box("b", new(100, 100), new(50, 50), a);
        ui.Add<Image>(b);
        var c = ui.Box("c", new(540, 960), new(100, 100));
        ui.Add<Image>(c);
        var list = new UiDrawList();
        UiTraversal.CollectDrawables(list);
        // A parent is drawn before its child, and its whole subtree before the next sibling; the
        // hits below must be the exact reverse.
        Assert.Equal(["a", "b", "c"], list.Items.ToArray().Select(i => i.Graphic.Name));
        var hits = new List<RaycastResult>();
        UiTraversal.RaycastAll(new(540, 960), hits);
        Assert.Equal(["c", "b", "a"], hits.Select(h => h.SceneObject!.Name));
    }
}
