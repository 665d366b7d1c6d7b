/*
 * Checks dragging with UIDragable, pointer data from EventSystem, switching by UIScrollOptimizer
 * and the width of UIProgressBar. The constructor builds a canvas with an event system on a
 * headless host, and Rect hangs elements under it. Drag tests call the handlers directly with
 * pointer data from At, while the pointer and scroll tests arrange a scene and step the host so
 * that the engine does the work.
 */
using System.Numerics;
using Engine;
using Vardek;

namespace Framework.Tests.Ui;

public class DragScrollTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine is up when the first
    /// SceneObject is made. xUnit creates a new instance, and so a new host, per test case.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly Canvas _canvas;

    /// <summary>
    /// The event system must exist before At or GetEventData is used, since both rely on
    /// EventSystem.Current.
    /// </summary>
    public DragScrollTests()
    {
        var so = new SceneObject("Canvas");
        so.AddComponent<RectTransform>();
        _canvas = so.AddComponent<Canvas>();
        so.AddComponent<EventSystem>();
        Canvas.ForceUpdateCanvases();
    }

    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A null parent means the canvas. With anchors and pivot at (0, 0), position is measured
    /// between the lower-left corners and SizeDelta is the size itself, so tests can use plain
    /// numbers.
    /// </summary>
    RectTransform Rect(string name, Transform? parent, Vector2 position, Vector2 size)
    {
        var so = new SceneObject(name);
        var rt = so.AddComponent<RectTransform>();
        rt.SetParent(parent ?? _canvas.Transform, false);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0f);
        rt.Pivot = new Vector2(0f, 0f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The upper bound of 40 on X is no multiple of the snap step 50, so the result shows which of
    /// the two rules came last.
    /// </summary>
    UIDragable Dragable(bool snap, bool bound)
    {
        var area = Rect("Area", null, Vector2.Zero, new Vector2(1080f, 1920f));
        var handle = Rect("Handle", area, Vector2.Zero, new Vector2(10f, 10f));
        var drag = handle.SceneObject.AddComponent<UIDragable>();
        drag.snap.activated = snap;
        drag.snap.threshold = new Vector2(50f, 50f);
        drag.bound.activated = bound;
        drag.bound.min = Vector2.Zero;
        drag.bound.max = new Vector2(40f, 100f);
        return drag;
    }

    static PointerEventData At(Vector2 position, Vector2 delta = default) => new(EventSystem.Current) { Position = position, Delta = delta };

    /// <summary>
    /// Snapping rounds to the nearest multiple of 50, so (74, 26) becomes (50, 50), and clamping
    /// then cuts X to 40. Clamping first would give (40, 26) and snap that to (50, 50), which the
    /// third row rules out.
    /// </summary>
    [Theory]
    [InlineData(false, false, 74f, 26f)]
    [InlineData(true, false, 50f, 50f)]
    [InlineData(true, true, 40f, 50f)]
    [InlineData(false, true, 40f, 26f)]
    public void Drag_SnapsThenClampsThePosition_WithoutMovingTheElement(bool snap, bool bound, float x, float y)
    {
        var drag = Dragable(snap, bound);
        var phases = new List<UIDragable.State>();
        drag.OnStateChanged += phases.Add;

        drag.OnBeginDrag(At(Vector2.Zero));
        drag.OnDrag(At(new Vector2(74f, 26f), new Vector2(74f, 26f)));

        Assert.Equal(new Vector2(x, y), drag.Position);
        Assert.Equal(new Vector2(74f, 26f), drag.Delta);
        Assert.Equal(Vector2.Zero, drag.rectTransform!.AnchoredPosition);
        Assert.True(drag.IsDragging);
        Assert.Equal([UIDragable.State.StartDrag, UIDragable.State.Dragging], phases);
    }

    /// <summary>
    /// The grab point lies (10, 5) from the element's position, and that offset is taken off later
    /// pointer positions: (150, 305) gives (140, 300).
    /// </summary>
    [Fact]
    public void Drag_KeepsTheGrabOffset()
    {
        var drag = Dragable(false, false);
        drag.rectTransform!.AnchoredPosition = new Vector2(100f, 200f);
        drag.OnBeginDrag(At(new Vector2(110f, 205f)));
        drag.OnDrag(At(new Vector2(150f, 305f)));
        Assert.Equal(new Vector2(140f, 300f), drag.Position);
    }

    /// <summary>
    /// CancelDrag is static and names no element; the running drag ends when its next OnDrag
    /// arrives. The position in that event is dropped, so Position stays at (5, 5).
    /// </summary>
    [Fact]
    public void CancelDrag_EndsTheDragAtTheNextMovement()
    {
        var drag = Dragable(false, false);
        var phases = new List<UIDragable.State>();
        drag.OnStateChanged += phases.Add;
        drag.OnBeginDrag(At(Vector2.Zero));
        drag.OnDrag(At(new Vector2(5f, 5f)));

        UIDragable.CancelDrag();
        var data = At(new Vector2(9f, 9f));
        drag.OnDrag(data);

        Assert.False(drag.IsDragging);
        Assert.Null(data.PointerDrag);
        Assert.Equal(UIDragable.State.EndDrag, phases[^1]);
        Assert.Equal(new Vector2(5f, 5f), drag.Position);
    }

    [Fact]
    public void Frozen_ReportsStartAndEnd_ButNoMovement()
    {
        var drag = Dragable(false, false);
        drag.IsFreezed = true;
        var phases = new List<UIDragable.State>();
        drag.OnStateChanged += phases.Add;
        drag.OnBeginDrag(At(Vector2.Zero));
        drag.OnDrag(At(new Vector2(5f, 5f)));
        drag.OnEndDrag(At(new Vector2(5f, 5f)));
        Assert.Equal([UIDragable.State.StartDrag, UIDragable.State.EndDrag], phases);
    }

    /// <summary>
    /// Passing earlier data back in refills the same object, and Delta is the distance from the
    /// position it held: 160 - 150 = 10 on X.
    /// </summary>
    [Fact]
    public void GetEventData_Reused_MeasuresTheMoveSinceTheLastCall_AndHitsTheTopGraphic()
    {
        var target = Rect("Target", null, new Vector2(100f, 100f), new Vector2(200f, 200f));
        target.SceneObject.AddComponent<Image>();
        var system = EventSystem.Current!;

        _host.SetPointer(new Vector2(150f, 150f), false);
        _host.Step();
        var data = system.GetEventData();
        Assert.Same(target.SceneObject, data.PointerCurrentRaycast.SceneObject);

        _host.SetPointer(new Vector2(160f, 150f), false);
        _host.Step();
        Assert.Same(data, system.GetEventData(data));
        Assert.Equal(new Vector2(10f, 0f), data.Delta);

        // This point is outside the target, which covers 100 to 300 on both axes, so the old hit
        // must be cleared from the reused data.
        _host.SetPointer(new Vector2(900f, 1500f), false);
        _host.Step();
        system.GetEventData(data);
        Assert.False(data.PointerCurrentRaycast.IsValid);
    }

    // entries 100 tall hanging from the top of a 250-unit view
    [Theory]
    [InlineData(0f, 0f, "on on on off")]
    [InlineData(60f, 0f, "on on on on")]
    [InlineData(0f, 150f, "off on on on")]
    public void ScrollOptimizer_KeepsOnlyVisibleEntriesOn(float extra, float scroll, string expected)
    {
        // Entry i starts 100 * i - scroll below the view's top. Unscrolled, the last starts at
        // 300, beyond 250; an extra of 60 moves the limit to 310. Scrolled by 150, the first spans
        // -150 to -50 and is off, while the last spans 150 to 250 and is on.
        var view = Rect("View", null, Vector2.Zero, new Vector2(500f, 250f));
        var content = Rect("Content", view, new Vector2(0f, scroll), new Vector2(500f, 400f));
        var entries = new List<RectTransform>();
        for (var i = 0; i < 4; i++)
        {
            var entry = Rect("Entry", content, new Vector2(0f, -100f * i), new Vector2(500f, 100f));
            // By default the optimizer switches this child and leaves the entry itself active.
            Rect("Row", entry, Vector2.Zero, new Vector2(500f, 100f));
            entries.Add(entry);
        }
        var optimizer = content.SceneObject.AddComponent<UIScrollOptimizer>();
        optimizer.extraOffset = new Vector2(0f, extra);

        // The optimizer works at intervals, so slightly more than one must pass before its result
        // can be read.
        _host.StepSeconds(UIScrollOptimizer.Interval + 0.05f);

        var state = string.Join(" ", entries.Select(e => e.GetChild(0).SceneObject.ActiveSelf ? "on" : "off"));
        Assert.Equal(expected, state);
        Assert.All(entries, e => Assert.True(e.SceneObject.ActiveSelf));
    }

    [Fact]
    public void ScrollOptimizer_WithoutManageChild_SwitchesTheEntriesThemselves()
    {
        var view = Rect("View", null, Vector2.Zero, new Vector2(500f, 250f));
        var content = Rect("Content", view, Vector2.Zero, new Vector2(500f, 400f));
        var far = Rect("Far", content, new Vector2(0f, -300f), new Vector2(500f, 100f));
        var optimizer = content.SceneObject.AddComponent<UIScrollOptimizer>();
        optimizer.manageChild = false;
        _host.StepSeconds(UIScrollOptimizer.Interval + 0.05f);
        Assert.False(far.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The share is held between 0 and 1: 3/4 of 200 is 150, 5/4 stays at 200 and -1/4 gives 0. A
    /// maximum of 0 counts as full.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 150f)]
    [InlineData(5f, 4f, 200f)]
    [InlineData(-1f, 4f, 0f)]
    [InlineData(3f, 0f, 200f)]
    public void ProgressBar_SizesItsWidthToTheShare(float value, float max, float width)
    {
        var bar = Rect("Bar", null, Vector2.Zero, new Vector2(200f, 40f)).SceneObject.AddComponent<UIProgressBar>();
        bar.Set(value, max);
        Assert.Equal(width, bar.rectTransform!.Rect.width, 3);
        // The bar must remember its full width: after a width of 0, scaling the current width
        // could not lead back to 200.
        bar.Set(1f, 1f);
        Assert.Equal(200f, bar.rectTransform.Rect.width, 3);
    }
}
