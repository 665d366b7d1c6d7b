/*
 * Checks which object the event system picks under the pointer and which events it sends, in which
 * order. The tests move a simulated pointer with UiFixture.Pointer, where the flag says whether it
 * is held down, and handlers write to a shared log. Further tests cover hit queries made inside
 * and outside a frame, and a click callback that destroys its own button.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

public class EventSystemTests
{
    /// <summary>
    /// The target spans x 440 to 640 and y 910 to 1010, so (100, 100) misses it. The caller must
    /// dispose the returned fixture.
    /// </summary>
    static (UiFixture ui, List<string> log, RectTransform target) Setup()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var target = ui.Box("btn", new(540, 960), new(200, 100));
        ui.Add<Image>(target);
        ui.Add<EventRecorder>(target).Log = log;
        return (ui, log, target);
    }

    [Fact]
    public void Click_SendsEnterDownUpClickInOrder()
    {
        var (ui, log, _) = Setup();
        using var _d = ui;
        ui.Pointer(new(100, 100), false);
        ui.Pointer(new(540, 960), false);
        ui.Pointer(new(540, 960), true);
        // A move of (5, 2) is about 5.4 px, so the press can still become a click.
        ui.Pointer(new(545, 962), true);   // under the drag threshold
        ui.Pointer(new(545, 962), false);
        ui.Pointer(new(100, 100), false);
        Assert.Equal(["btn:enter", "btn:down", "btn:potential", "btn:up", "btn:click1", "btn:exit"], log);
    }

    [Fact]
    public void Drag_PastThreshold_BeginsDragsEndsAndDoesNotClick()
    {
        var (ui, log, _) = Setup();
        using var _d = ui;
        ui.Pointer(new(540, 960), false);
        ui.Pointer(new(540, 960), true);
        ui.Pointer(new(545, 960), true);    // 5 px: still a press
        ui.Pointer(new(560, 960), true);    // 20 px from the press: drag begins
        ui.Pointer(new(590, 960), true);
        ui.Pointer(new(590, 960), false);
        // The first drag comes in the same frame as begin, and its delta is 15, counted from the
        // previous position and not 20 from the press. Up is sent before end, and no click
        // follows.
        Assert.Equal(["btn:enter", "btn:down", "btn:potential", "btn:begin", "btn:drag15", "btn:drag30", "btn:up", "btn:end"], log);
    }

    [Fact]
    public void Drag_ByAParentHandler_CancelsTheChildButtonsClick()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var list = ui.Box("list", new(540, 960), new(800, 800));
        ui.Add<Image>(list);
        ui.Add<DragOnly>(list).Log = log;
        // The child's position counts from the list's corner at (140, 560), so (400, 400) puts the
        // button at (540, 960), under the pointer.
        var button = ui.Box("button", new(400, 400), new(200, 100), list);
        ui.Add<Image>(button);
        var clicked = 0;
        var b = ui.Add<Button>(button);
        b.onClick.AddListener(() => clicked++);

        ui.Pointer(new(540, 960), true);
        // The button is hit, but the drag goes to the list, the nearest object above it that
        // handles drags.
        ui.Pointer(new(540, 1000), true);
        Assert.False(b.IsPointerDown);       // the list took the pointer: the button let go
        ui.Pointer(new(540, 1000), false);
        Assert.Equal(0, clicked);
        Assert.Equal(["list:begin", "list:drag", "list:end"], log);
    }

    /// <summary>
    /// Handles the drag events alone, so presses and clicks leave no entries in the log.
    /// </summary>
    sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = null!;
        public void OnBeginDrag(PointerEventData e) => Log.Add("list:begin");
        public void OnDrag(PointerEventData e) => Log.Add("list:drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("list:end");
    }

    [Fact]
    public void DoubleClick_CountsClicksWithinTheInterval()
    {
        var (ui, log, _) = Setup();
        using var _d = ui;
        for (int i = 0; i < 2; i++)
        {
            ui.Pointer(new(540, 960), true);
            ui.Pointer(new(540, 960), false);
        }
        // Half a second is longer than the double-click interval, so the next click counts from 1
        // again.
        ui.Host.StepSeconds(0.5f);
        ui.Pointer(new(540, 960), true);
        ui.Pointer(new(540, 960), false);
        Assert.Equal(["btn:click1", "btn:click2", "btn:click1"], log.Where(l => l.Contains("click")));
    }

    /// <summary>
    /// The pointer hits the item's Image, which has no scroll handler, so the event climbs to the
    /// view. The view has no Image of its own and could not be hit directly.
    /// </summary>
    [Fact]
    public void Scroll_GoesToTheNearestHandlerAbove()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var parent = ui.Box("view", new(540, 960), new(600, 600));
        ui.Add<EventRecorder>(parent).Log = log;
        var child = ui.Box("item", new(300, 300), new(100, 100), parent);
        ui.Add<Image>(child);
        ui.Pointer(new(540, 960), false);
        // The scroll is queued here and delivered by the frame that the next Pointer call runs.
        ui.Host.Scroll(new Vector2(0, -3));
        ui.Pointer(new(540, 960), false);
        Assert.Contains("view:scroll-3", log);
    }

    [Fact]
    public void TopHit_IsThisFramesPointerHit_AndAnyOtherPointIsHitTestedNow()
    {
        using var ui = new UiFixture();
        var left = ui.Box("left", new(300, 960), new(200, 200));
        ui.Add<Image>(left);
        var right = ui.Box("right", new(800, 960), new(200, 200));
        ui.Add<Image>(right);

        // outside a frame the point is tested on the spot
        Assert.Same(left.SceneObject, ui.Events.TopHit(new(300, 960)).SceneObject);
        Assert.False(ui.Events.TopHit(new(540, 1500)).IsValid);

        // inside a frame, after the events: the pointer's own hit, other points tested anew
        var asker = new SceneObject("asker").AddComponent<HitAsker>();
        // Set before the first frame runs, as Update uses it without a null check.
        asker.Events = ui.Events;
        ui.Pointer(new(300, 960), true);
        Assert.Same(left.SceneObject, asker.AtPointer);
        Assert.Same(right.SceneObject, asker.Elsewhere);
    }

    /// <summary>
    /// Asks for hits from inside Update, where this frame's pointer events have already been sent,
    /// and keeps the answers for the test to read.
    /// </summary>
    sealed class HitAsker : Behaviour
    {
        public EventSystem? Events;
        public SceneObject? AtPointer, Elsewhere;

        protected override void Update()
        {
            // This point is the pointer's own position, so the answer must match the hit the frame
            // already found.
            AtPointer = Events!.TopHit(Input.PointerPosition).SceneObject;
            Elsewhere = Events.TopHit(new Vector2(800, 960)).SceneObject;
        }
    }

    [Fact]
    public void ClickCallbackThatDestroysTheButton_DoesNotBreakTheEventSystem()
    {
        using var ui = new UiFixture();
        var rt = ui.Box("btn", new(540, 960), new(200, 100));
        ui.Add<Image>(rt);
        var b = ui.Add<Button>(rt);
        // Destroys the object while the event system is still handling its click, so that code
        // must cope with a target that dies under it.
        b.onClick.AddListener(() => EngineObject.DestroyImmediate(rt.SceneObject));
        ui.Pointer(new(540, 960), true);
        ui.Pointer(new(540, 960), false);
        // The second click lands where the button was and must neither throw nor find a stale
        // object.
        ui.Pointer(new(540, 960), true);
        ui.Pointer(new(540, 960), false);
        Assert.False(rt.SceneObject.IsAlive);
        Assert.False(ui.Events.IsPointerOverGameObject());
    }
}
