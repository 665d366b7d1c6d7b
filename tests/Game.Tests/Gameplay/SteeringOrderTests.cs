using System.Numerics;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace Game.Tests.Playing;

/// <summary>
/// The hole must move on the frame the pointer or a key moved. The playing screen reads the touch area's value in its
/// own update, and it became live before its touch area; the value it reads must still be this frame's.
/// </summary>
public class SteeringOrderTests : GameplayFixture
{
    sealed class ValueReader : Behaviour
    {
        public PlayerController? controller;
        public Vector2 seen;

        protected override void Update() => seen = controller != null ? controller.Value : Vector2.Zero;
    }

    (PlayerController Controller, ValueReader Reader) Build(bool readerFirst)
    {
        ValueReader? reader = readerFirst ? new SceneObject("Playing").AddComponent<ValueReader>() : null;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var area = new SceneObject("TouchArea");
        var rect = area.AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        area.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        var controller = area.AddComponent<PlayerController>();
        reader ??= new SceneObject("Playing").AddComponent<ValueReader>();
        reader.controller = controller;
        Tuning.holeMoveFactor = 2f;
        Host.Step();
        return (controller, reader);
    }

    void Frame(Vector2 pointer, bool held)
    {
        Host.SetPointer(pointer, held);
        Host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Drag_IsSeen_OnTheFrameThePointerMoved(bool readerFirst)
    {
        var (controller, reader) = Build(readerFirst);
        var p = new Vector2(500f, 800f);
        Frame(p, true);
        Frame(p, true);
        Frame(p + new Vector2(40f, 0f), true);
        // 40 px × factor 2 × 0.01, on this very frame; the touch area itself agrees
        Assert.Equal(0.8f, reader.seen.X, 3);
        Assert.Equal(reader.seen, controller.Value);

        Frame(p + new Vector2(40f, 0f), true);
        Assert.Equal(0f, reader.seen.X, 3);
    }

    [Theory]
    [InlineData(true, KeyCode.D, 1f)]
    [InlineData(false, KeyCode.D, 1f)]
    [InlineData(true, KeyCode.Left, -1f)]
    [InlineData(false, KeyCode.Left, -1f)]
    public void Key_MovesTheHoleVisibly_OnTheFrameItWentDown(bool readerFirst, KeyCode key, float sign)
    {
        var (_, reader) = Build(readerFirst);
        Host.SetKey(key, true);
        Host.Step();
        float first = reader.seen.X * sign;
        // the press itself, and the first frame of holding: as far as a small flick of the mouse
        float expected = (PlayerController.KeyPressDrag + PlayerController.KeySteerSpeed * Host.FrameTime) * 2f * PlayerController.DragScale;
        Assert.Equal(expected, first, 3);

        Host.Step();
        Assert.Equal(PlayerController.KeySteerSpeed * Host.FrameTime * 2f * PlayerController.DragScale, reader.seen.X * sign, 3);
        Host.SetKey(key, false);
        Host.Step();
        Assert.Equal(0f, reader.seen.X, 3);
    }
}
