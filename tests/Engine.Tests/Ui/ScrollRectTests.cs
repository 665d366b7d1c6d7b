/*
 * Checks ScrollRect through simulated dragging, wheel input and direct position changes. List
 * builds the scene that the tests share in shape, and they then send input through UiFixture and
 * read the content's anchored position. That position is 0 at the top and 600 at the bottom, the
 * 1000 of content less the 400 of viewport, while the normalized position runs the other way, from
 * 1 to 0.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

public class ScrollRectTests
{
    // A 400x400 viewport at (340..740, 760..1160) with a 400x1000 content hanging from its top.
    static (UiFixture ui, ScrollRect scroll, RectTransform content) List(ScrollRect.MovementType movement)
    {
        // The fixture is handed to the caller undisposed, so every test has to take it over with a
        // using declaration.
        var ui = new UiFixture();
        var view = ui.Box("view", new(540, 960), new(400, 400));
        ui.Add<Image>(view);
        ui.Add<RectMask2D>(view);
        var content = UiFixture.Element("content", view, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 1000));
        var scroll = ui.Add<ScrollRect>(view);
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Movement = movement;
        // Inertia is off so that the content stops where the pointer leaves it; the glide test
        // turns it back on.
        scroll.Inertia = false;
        ui.Host.Step();
        return (ui, scroll, content);
    }

    /// <summary>
    /// Presses, moves in equal steps and releases at the end point. The press has to land inside
    /// the viewport, but the moves may leave it: 800 to 1100 passes 875, 950 and 1025.
    /// </summary>
    static void Drag(UiFixture ui, float fromY, float toY, int steps = 4)
    {
        ui.Pointer(new(540, fromY), true);
        for (int i = 1; i <= steps; i++) ui.Pointer(new(540, fromY + (toY - fromY) * i / steps), true);
        ui.Pointer(new(540, toY), false);
    }

    [Fact]
    public void Clamped_DragStopsAtBothEnds()
    {
        var (ui, scroll, content) = List(ScrollRect.MovementType.Clamped);
        using var _ = ui;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);      // at the top
        Drag(ui, 800, 1100);                                             // pull content up 300
        Assert.Equal(300, content.AnchoredPosition.Y, 1);
        Drag(ui, 800, 1150);                                             // 350 more, only 300 left
        Assert.Equal(600, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        // This moves 400 down from 600, leaving 200. The pointer ends below the viewport's edge at
        // 760, and the drag still counts in full.
        Drag(ui, 1100, 700);
        Assert.Equal(200, content.AnchoredPosition.Y, 1);
        Drag(ui, 800, 1100 - 900);                                       // past the top: clamped to 0
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Elastic_OvershootsWithRubberBandThenSpringsBack()
    {
        var (ui, scroll, content) = List(ScrollRect.MovementType.Elastic);
        using var _ = ui;
        ui.Pointer(new(540, 960), true);
        ui.Pointer(new(540, 940), true);
        ui.Pointer(new(540, 760), true);     // pull down 200 past the top
        float stretched = content.AnchoredPosition.Y;
        // The finger has travelled 200 down, so the content must follow in that direction but by
        // less than the full distance.
        Assert.True(stretched < 0 && stretched > -200, $"rubber band {stretched}");
        ui.Pointer(new(540, 760), false);
        // The return to the edge happens over time after release, and it works even with inertia
        // off.
        ui.Host.StepSeconds(1f);
        Assert.Equal(0, content.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void Inertia_KeepsGlidingAfterAFlingAndSlowsDown()
    {
        var (ui, scroll, content) = List(ScrollRect.MovementType.Clamped);
        using var _ = ui;
        scroll.Inertia = true;
        ui.Pointer(new(540, 800), true);
        for (int i = 1; i <= 6; i++) ui.Pointer(new(540, 800 + 20 * i), true);
        ui.Pointer(new(540, 920), false);
        float released = content.AnchoredPosition.Y;
        ui.Host.Step(10);
        float later = content.AnchoredPosition.Y;
        Assert.True(later > released, $"no glide: {released} -> {later}");
        ui.Host.StepSeconds(10f);
        // The velocity must reach exactly zero, not just become small.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Wheel_ScrollsDownAndStopsAtTheBottom()
    {
        var (ui, scroll, content) = List(ScrollRect.MovementType.Clamped);
        using var _ = ui;
        var values = new List<Vector2>();
        scroll.onValueChanged.AddListener(values.Add);
        // The pointer has to be over the viewport first, as the wheel acts on what lies beneath
        // it.
        ui.Pointer(new(540, 960), false);
        ui.Host.Scroll(new Vector2(0, -2));   // wheel down twice
        ui.Pointer(new(540, 960), false);
        // Wheel down is negative input but raises the content's y, by ScrollSensitivity units per
        // notch.
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 1);
        ui.Host.Scroll(new Vector2(0, -50));
        ui.Pointer(new(540, 960), false);
        Assert.Equal(600, content.AnchoredPosition.Y, 1);
        Assert.NotEmpty(values);
        Assert.Equal(0f, values[^1].Y, 3);
    }

    [Fact]
    public void NormalizedPosition_SetMovesTheContent()
    {
        var (ui, scroll, content) = List(ScrollRect.MovementType.Clamped);
        using var _ = ui;
        scroll.VerticalNormalizedPosition = 0.5f;
        // The offset is (1 - n) * 600, so 0.5 gives 300 and 0 gives the full 600.
        Assert.Equal(300, content.AnchoredPosition.Y, 1);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(600, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ButtonInsideTheList_StillClicksWithoutADrag_AndNotAfterOne()
    {
        var (ui, scroll, content) = List(ScrollRect.MovementType.Clamped);
        using var _ = ui;
        var item = UiFixture.Element("item", content, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 150));
        ui.Add<Image>(item);
        var button = ui.Add<Button>(item);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The item covers the viewport's top 150 units, y 1010..1160, so this press and release
        // land on the button.
        ui.Pointer(new(540, 1100), true);
        ui.Pointer(new(540, 1100), false);
        Assert.Equal(1, clicks);
        Drag(ui, 1100, 1000);
        Assert.Equal(1, clicks);
    }
}
