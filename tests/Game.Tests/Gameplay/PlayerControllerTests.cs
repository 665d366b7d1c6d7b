/*
 * Tests how pointer input becomes a controller state and a drag value. The constructor builds a
 * canvas with a full-screen touch area and a button over its top, and records state changes in
 * _events. Each test plays a touch frame by frame through Frame, because the state moves on by at
 * most one stage per frame: Down, then Hold, then Up on release. Value stays zero until a frame
 * after the one that entered Hold.
 */
using System.Numerics;
using Engine;
using Kivo.Gameplay;
using Vardek;

namespace Game.Tests.Playing;

public class PlayerControllerTests : GameplayFixture
{
    readonly PlayerController _controller;
    readonly List<UiPlayerControllerBase.State> _events = new();

    public PlayerControllerTests()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        // Created before the button, so the button lies on top of it and takes the presses where
        // the two overlap.
        _controller = Area("TouchArea", canvas.Transform, Vector2.Zero, Vector2.One).AddComponent<PlayerController>();
        // a button over the top tenth of the screen
        Area("Button", canvas.Transform, new Vector2(0f, 0.9f), Vector2.One);
        _controller.onStateChanged += _events.Add;
        Tuning.holeMoveFactor = 2f;
        Host.Step();
    }

    /// <summary>
    /// Zero offsets make the rectangle fill its anchors exactly. The image is fully transparent,
    /// yet it still catches the pointer.
    /// </summary>
    static SceneObject Area(string name, Transform parent, Vector2 min, Vector2 max)
    {
        var so = new SceneObject(name);
        var rect = so.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        so.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        return so;
    }

    /// <summary>
    /// The pointer is set before the step, so the frame being run already sees it.
    /// </summary>
    void Frame(Vector2 pointer, bool held)
    {
        Host.SetPointer(pointer, held);
        Host.Step();
    }

    [Fact]
    public void Touch_TakesTwoFramesToHold_AndMeasuresFromTheThird()
    {
        var p = new Vector2(500f, 800f);
        Frame(p, true);
        Assert.Equal(UiPlayerControllerBase.State.Down, _controller.state);
        Assert.Equal(Vector2.Zero, _controller.Value);

        // This 30 px move yields no value; its position becomes the origin, which is why the next
        // frame measures 80 - 30 = 50 px.
        Frame(p + new Vector2(30f, 0f), true);
        Assert.Equal(UiPlayerControllerBase.State.Hold, _controller.state);
        Assert.Equal(Vector2.Zero, _controller.Value);

        Frame(p + new Vector2(80f, -20f), true);
        // 50 px right, 20 px down × factor 2 × 0.01
        Assert.Equal(1f, _controller.Value.X, 3);
        Assert.Equal(-0.4f, _controller.Value.Y, 3);

        Frame(p, false);
        Assert.Equal(UiPlayerControllerBase.State.Up, _controller.state);
        Assert.Equal(Vector2.Zero, _controller.Value);
        // The second frame spent in Hold adds no event, since only changes are reported.
        Assert.Equal([UiPlayerControllerBase.State.Down, UiPlayerControllerBase.State.Hold, UiPlayerControllerBase.State.Up], _events);
    }

    [Fact]
    public void NewTouch_AfterLifting_StartsAtDownWithNoValue()
    {
        Frame(new Vector2(300f, 300f), true);
        Frame(new Vector2(300f, 300f), true);
        // Leaves a non-zero value and an old origin behind, which the next touch must not measure
        // from.
        Frame(new Vector2(400f, 300f), true);
        Frame(new Vector2(400f, 300f), false);

        Frame(new Vector2(900f, 900f), true);

        Assert.Equal(UiPlayerControllerBase.State.Down, _controller.state);
        Assert.Equal(Vector2.Zero, _controller.Value);
    }

    [Fact]
    public void Press_OnAButtonAbove_NeverReachesDown()
    {
        var onButton = new Vector2(500f, 1850f);
        // Four held frames are more than the two a free touch needs to get to Hold, so a late
        // reaction would show as well.
        for (int i = 0; i < 4; i++) Frame(onButton + new Vector2(i * 20f, 0f), true);

        Assert.Equal(UiPlayerControllerBase.State.Up, _controller.state);
        Assert.Equal(Vector2.Zero, _controller.Value);
        Assert.Empty(_events);
    }
}
