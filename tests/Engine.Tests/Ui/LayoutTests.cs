/*
 * Checks how RectTransform, CanvasScaler and the layout components turn anchors, offsets and
 * preferred sizes into rectangles. Tests build elements with UiFixture.Element, whose arguments
 * after the parent are anchor min, anchor max, pivot, anchored position and size delta, then
 * compare world rectangles with hand-worked numbers. Plain anchor changes are read back directly,
 * while layout groups, fitters and window resizes are read after Canvas.ForceUpdateCanvases. World
 * y grows upwards, so content that starts at the top has its y worked out by subtraction.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// Compares position and size field by field, each within eps, because scaling and anchor
    /// fractions leave small float errors. The message prints both rectangles, since a bare
    /// true/false failure would not show which edge is off.
    /// </summary>
    static void Near(Rect expected, Rect actual, float eps = 0.01f)
        => Assert.True(MathF.Abs(expected.x - actual.x) < eps && MathF.Abs(expected.y - actual.y) < eps
                       && MathF.Abs(expected.width - actual.width) < eps && MathF.Abs(expected.height - actual.height) < eps,
            $"expected {expected}, got {actual}");

    // anchorMin, anchorMax, pivot, anchored position, size delta -> world rectangle on a 1080x1920 canvas at scale 1
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]                 // bottom-left corner
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 970, 1850, 100, 50)]            // top-right corner
    [InlineData(0, 1, 0, 1, 0, 1, 48, -48, 200, 100, 48, 1772, 200, 100)]            // top-left safe margin
    [InlineData(1, 0, 1, 0, 0.5f, 0.5f, -100, 100, 100, 100, 930, 50, 100, 100)]     // pivot centred in a corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 300, 200, 390, 860, 300, 200)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -96, -96, 48, 48, 984, 1824)]          // stretched with margins
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 160, 0, 1760, 1080, 160)]              // stretched top bar
    public void Rect_FromAnchorsPivotAndOffsets(float minX, float minY, float maxX, float maxY, float px, float py,
        float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        // Size is the anchor span plus the size delta, and the pivot sits at the anchor point plus
        // the anchored position. For the top-right row the pivot lands at (1070, 1900), and taking
        // off the full 100x50 gives (970, 1850). For the row with margins the size is 1080 - 96 by
        // 1920 - 96.
        using var ui = new UiFixture();
        var rt = UiFixture.Element("e", ui.Canvas.Transform, new(minX, minY), new(maxX, maxY), new(px, py), new(x, y), new(w, h));
        Near(new Rect(ex, ey, ew, eh), rt.GetWorldRect());
    }

    [Fact]
    public void OffsetMinMax_OnStretchedRect_SetEdgesIndependently()
    {
        using var ui = new UiFixture();
        // The uneven pivot matters: each offset setter has to adjust both size and anchored
        // position, and a wrong pivot share would move the opposite edge. The width ends as 1080 -
        // 10 - 30 = 1040.
        var rt = UiFixture.Element("e", ui.Canvas.Transform, Vector2.Zero, Vector2.One, new(0.3f, 0.7f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Near(new Rect(10, 20, 1040, 1860), rt.GetWorldRect());
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
    }

    // Expand: the whole 1080x1920 reference fits; narrower than 9:16 matches width, wider matches height.
    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1080, 1080, 0.5625f, 1920, 1920)]
    [InlineData(500, 1920, 0.46296f, 1080, 4147.2f)]
    public void Scaler_Expand_FitsTheReferenceInAnyWindow(int width, int height, float scale, float canvasW, float canvasH)
    {
        using var ui = new UiFixture(width, height);
        // Expand takes the smaller of width / 1080 and height / 1920. A 1080x1080 window gives
        // min(1, 0.5625), and dividing the window by that scale yields a canvas of 1920x1920
        // units.
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(canvasW, ui.Canvas.Size.X, 1);
        Assert.Equal(canvasH, ui.Canvas.Size.Y, 1);
        // A top-right element stays in the window's top-right corner, scaled.
        var rt = UiFixture.Element("corner", ui.Canvas.Transform, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(100, 100));
        // World rectangles are in window pixels here, while the element's own size is in canvas
        // units, hence 100 * scale below.
        var r = rt.GetWorldRect();
        Assert.Equal(width, r.XMax, 2);
        Assert.Equal(height, r.YMax, 2);
        Assert.Equal(100 * scale, r.width, 2);
    }

    [Fact]
    public void Scaler_WindowResize_RelaysOutAfterTheNextUpdate()
    {
        using var ui = new UiFixture(540, 960);
        var bar = UiFixture.Element("bar", ui.Canvas.Transform, new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 160));
        // At scale 0.5 the 160 unit bar is 80 pixels tall, so its bottom edge is at 960 - 80.
        Near(new Rect(0, 880, 540, 80), bar.GetWorldRect());
        ui.Host.Runtime.SetScreen(1080, 1920);
        // The new screen size is applied by this update; the rectangle is read only after it.
        Canvas.ForceUpdateCanvases();
        Near(new Rect(0, 1760, 1080, 160), bar.GetWorldRect());
    }

    [Fact]
    public void MatchWidthOrHeight_BlendsInLogSpace()
    {
        using var ui = new UiFixture();
        var scaler = ui.Scaler;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        // The blend averages the logarithms of the two ratios: 2^(0.5 * 1 + 0.5 * -1) = 1. A plain
        // average of 2 and 0.5 would give 1.25. ComputeScaleFactor takes the size as arguments, so
        // the fixture's window stays as it is.
        scaler.MatchWidthOrHeight = 0.5f;
        // width scale 2, height scale 0.5: the geometric mean is 1
        Assert.Equal(1f, scaler.ComputeScaleFactor(2160, 960), 4);
        scaler.MatchWidthOrHeight = 0f;
        Assert.Equal(2f, scaler.ComputeScaleFactor(2160, 960), 4);
    }

    [Fact]
    public void ChildRect_FollowsParentResizeAndReparenting()
    {
        using var ui = new UiFixture();
        var a = ui.Box("a", new(300, 300), new(200, 200));
        var b = ui.Box("b", new(800, 800), new(400, 100));
        var child = UiFixture.Element("c", a, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        Assert.Equal(new Vector2(200, 200), child.Rect.Size);
        a.SizeDelta = new Vector2(50, 60);
        Assert.Equal(new Vector2(50, 60), child.Rect.Size);
        // Passing false keeps the anchors and offsets instead of the world pose, so the stretched
        // child takes on b's size and place at once, with no canvas update between.
        child.SetParent(b, false);
        Assert.Equal(new Vector2(400, 100), child.Rect.Size);
        Near(new Rect(600, 750, 400, 100), child.GetWorldRect());
    }

    [Fact]
    public void VerticalLayout_PaddingSpacingAlignment_PlacesChildrenTopDown()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Element("panel", ui.Canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(600, 1000));
        var group = ui.Add<VerticalLayoutGroup>(panel);
        // The arguments are left, right, top and bottom: the width becomes 600 - 10 - 20 = 570 and
        // the first child starts 30 below the panel's top at y 1100.
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5;
        // Without height expansion the children keep their preferred heights and the spare 1000 -
        // 430 units stay empty, which leaves room for the alignment change further down to have an
        // effect.
        group.ChildForceExpandHeight = false;
        group.ChildForceExpandWidth = true;
        float[] heights = [100, 200, 50];
        var children = new List<RectTransform>();
        foreach (var h in heights)
        {
            var c = UiFixture.Element("c" + h, panel, Vector2.Zero, Vector2.Zero, new(0.5f), Vector2.Zero, new(10, 10));
            ui.Add<LayoutElement>(c).PreferredHeight = h;
            children.Add(c);
        }
        Canvas.ForceUpdateCanvases();
        // x: padding.left .. width - padding.right; y from the top: 1100 - 30, then down by height + spacing
        Near(new Rect(110, 1100 - 30 - 100, 570, 100), children[0].GetWorldRect());
        // Distances from the top add up as 30 + 100 + 5 = 135, then 135 + 200 + 5 = 340.
        Near(new Rect(110, 1100 - 135 - 200, 570, 200), children[1].GetWorldRect());
        Near(new Rect(110, 1100 - 340 - 50, 570, 50), children[2].GetWorldRect());
        Assert.Equal(30 + 100 + 5 + 200 + 5 + 50 + 40, group.PreferredHeight);

        // Lower alignment moves the whole stack down until the last child rests on the bottom
        // padding, 40 above the panel's bottom edge at 100.
        group.ChildAlignment = TextAnchor.LowerCenter;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(100 + 40, children[2].GetWorldRect().YMin, 2);
    }

    [Fact]
    public void Group_SwitchedOffAndOnAgain_LaysOutWhatMovedMeanwhile()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Element("panel", ui.Canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(600, 1000));
        var group = ui.Add<VerticalLayoutGroup>(panel);
        group.ChildForceExpandHeight = false;
        var child = UiFixture.Element("c", panel, Vector2.Zero, Vector2.Zero, new(0.5f), Vector2.Zero, new(10, 100));
        Canvas.ForceUpdateCanvases();
        // The group's own result is recorded and compared later, so the test does not depend on
        // where the defaults place the child.
        var laidOut = child.GetWorldRect();

        // with no group on the canvas a moved element stays where it was put
        group.Enabled = false;
        child.AnchoredPosition = new Vector2(-500, -500);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(-500f, child.AnchoredPosition.X);

        // No property of the child or group changes besides Enabled, so enabling has to request a
        // new layout by itself; otherwise the child would stay at -500.
        group.Enabled = true;
        Canvas.ForceUpdateCanvases();
        Near(laidOut, child.GetWorldRect());
    }

    [Fact]
    public void HorizontalLayout_FlexibleChildrenShareTheSurplus()
    {
        using var ui = new UiFixture();
        var row = UiFixture.Element("row", ui.Canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(1000, 100));
        var group = ui.Add<HorizontalLayoutGroup>(row);
        group.ChildForceExpandWidth = false;
        group.Spacing = 10;
        // The elements that take part start with zero size, so the widths asserted below can come
        // only from the group and their LayoutElement values.
        var fixedOne = UiFixture.Element("fixed", row, Vector2.Zero, Vector2.Zero, new(0.5f), Vector2.Zero, Vector2.Zero);
        ui.Add<LayoutElement>(fixedOne).PreferredWidth = 200;
        var flex1 = UiFixture.Element("flex1", row, Vector2.Zero, Vector2.Zero, new(0.5f), Vector2.Zero, Vector2.Zero);
        ui.Add<LayoutElement>(flex1).FlexibleWidth = 1;
        var flex3 = UiFixture.Element("flex3", row, Vector2.Zero, Vector2.Zero, new(0.5f), Vector2.Zero, Vector2.Zero);
        ui.Add<LayoutElement>(flex3).FlexibleWidth = 3;
        var ignored = UiFixture.Element("ignored", row, Vector2.Zero, Vector2.Zero, new(0.5f), new(5, 5), new(7, 7));
        // An ignored child takes neither width nor a gap: three elements leave two gaps of 10. It
        // keeps its own 7x7 rectangle centred on (5, 5), hence 1.5.
        ui.Add<LayoutElement>(ignored).IgnoreLayout = true;
        Canvas.ForceUpdateCanvases();
        // surplus 1000 - 200 - 20 = 780 split 1:3
        Near(new Rect(0, 0, 200, 100), fixedOne.GetWorldRect());
        // One quarter of 780 is 195 and three quarters are 585. The positions follow as 200 + 10 =
        // 210 and 210 + 195 + 10 = 415, and the last child ends exactly at 1000.
        Near(new Rect(210, 0, 195, 100), flex1.GetWorldRect());
        Near(new Rect(415, 0, 585, 100), flex3.GetWorldRect());
        Near(new Rect(1.5f, 1.5f, 7, 7), ignored.GetWorldRect());
    }

    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, 4, 0, 1500)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, 4, 0, 1820)]       // mirrored: column 1 from the right, top row
    public void Grid_FixedColumns_FillsRowsFromTheStartCorner(GridLayoutGroup.Corner corner, int index, float x, float y)
    {
        using var ui = new UiFixture();
        var area = UiFixture.Element("grid", ui.Canvas.Transform, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(1000, 1000));
        var grid = ui.Add<GridLayoutGroup>(area);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 20);
        grid.StartCorner = corner;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 5; i++) cells.Add(UiFixture.Element("cell" + i, area, Vector2.Zero, Vector2.Zero, new(0.5f), Vector2.Zero, Vector2.Zero));
        Canvas.ForceUpdateCanvases();
        // top-left of the grid is (0, 1920); cell i=4 is row 1, column 1 from the start corner
        var r = cells[index].GetWorldRect();
        Assert.Equal(100, r.width, 2);
        // The x and y arguments are partial values that get completed here. From the upper left,
        // index 4 has its top at 1920 - 120 and its bottom at 1700. From the lower right, rows
        // count upwards, so row 1 is the top one with its bottom at 1820, and the middle column
        // stays at x 110.
        Assert.Equal(x + 110, r.x, 2);
        Assert.Equal(y + (corner == GridLayoutGroup.Corner.UpperLeft ? 200 : 0), r.y, 2);
        // Five cells in three columns need two rows, and gaps count only between cells.
        Assert.Equal(3 * 100 + 2 * 10, grid.PreferredWidth);
        Assert.Equal(2 * 100 + 20, grid.PreferredHeight);
    }

    [Fact]
    public void ContentSizeFitter_WithVerticalLayout_GrowsWithChildrenAndShrinksWhenOneHides()
    {
        using var ui = new UiFixture();
        var content = UiFixture.Element("content", ui.Canvas.Transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var group = ui.Add<VerticalLayoutGroup>(content);
        group.ChildForceExpandHeight = false;
        // The fitter takes its height from the group's preferred height, four rows of 150. With
        // the pivot at the top edge, the content grows and shrinks downwards.
        ui.Add<ContentSizeFitter>(content).VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 4; i++)
        {
            var row = UiFixture.Element("row" + i, content, Vector2.Zero, Vector2.Zero, new(0.5f), Vector2.Zero, Vector2.Zero);
            ui.Add<LayoutElement>(row).PreferredHeight = 150;
            rows.Add(row);
        }
        Canvas.ForceUpdateCanvases();
        Assert.Equal(600, content.Rect.height, 2);
        // Deactivating a row has to trigger a new layout too: the hidden row drops out of the sum,
        // and the fitter and the group must both react in the same update.
        rows[1].SceneObject.SetActive(false);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(450, content.Rect.height, 2);
        Assert.Equal(1920 - 150, rows[2].GetWorldRect().YMax, 2);   // moved up into the hidden row's place
    }
}
