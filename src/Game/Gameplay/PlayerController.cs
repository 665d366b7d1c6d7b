using System.Numerics;
using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo.Gameplay;

/// <summary>
/// The playing screen's touch area: turns a held drag into this frame's steering value for the hole. The keyboard
/// and the gamepad's stick steer through the same value, as a drag of <see cref="KeySteerSpeed"/> units a second.
/// The value is measured the first time it is needed in a frame, so whoever reads it sees this frame's input, even
/// when it runs before the touch area does.
/// </summary>
public class PlayerController : UiPlayerControllerBase
{
    /// <summary>Pixels of drag to world units, before the configured factor.</summary>
    public const float DragScale = 0.01f;

    /// <summary>Canvas units a held key drags per second: with the shipped tuning, across the hole's range in about a second.</summary>
    public const float KeySteerSpeed = 300f;

    /// <summary>
    /// Canvas units a steering key drags on the frame it goes down: a key is as quick to move the hole visibly as a
    /// flick of the mouse, then it steers at <see cref="KeySteerSpeed"/>.
    /// </summary>
    public const float KeyPressDrag = 12f;

    Vector2 _value;
    int _measuredFrame = -1;

    public Vector2 Value
    {
        get
        {
            Measure();
            return _value;
        }
    }

    protected override void Update() => Measure();

    protected override void OnDisable()
    {
        base.OnDisable();
        _value = Vector2.Zero;
        _measuredFrame = -1;
    }

    void Measure()
    {
        // between frames the last frame's value stands: the next frame's input is not in yet
        if (!IsActiveAndEnabled || !Engine.Time.InFrame) return;
        int frame = Engine.Time.FrameCount;
        if (frame == _measuredFrame) return;
        _measuredFrame = frame;
        UpdatePointer();
        var drag = state == State.Hold ? delta : Vector2.Zero;
        drag += KeyDrag(Input.SteerAxis, Engine.Time.DeltaTime) + KeyPress(Input.SteerAxis, SteerPressed());
        _value = drag * (KivoConfig.Gameplay.holeMoveFactor * DragScale);
    }

    /// <summary>The drag a steering axis stands for over <paramref name="seconds"/>.</summary>
    public static Vector2 KeyDrag(Vector2 axis, float seconds) => axis * (KeySteerSpeed * seconds);

    /// <summary>The extra drag of the frame a steering key went down, in the axis' direction.</summary>
    public static Vector2 KeyPress(Vector2 axis, bool pressedNow) => pressedNow ? axis * KeyPressDrag : Vector2.Zero;

    static bool SteerPressed()
        => Input.GetKeyDown(KeyCode.A) || Input.GetKeyDown(KeyCode.D) || Input.GetKeyDown(KeyCode.W) || Input.GetKeyDown(KeyCode.S)
            || Input.GetKeyDown(KeyCode.Left) || Input.GetKeyDown(KeyCode.Right) || Input.GetKeyDown(KeyCode.Up) || Input.GetKeyDown(KeyCode.Down);
}
