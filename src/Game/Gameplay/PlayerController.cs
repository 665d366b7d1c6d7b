using System.Numerics;
using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo;

/// <summary>
/// The playing screen's touch area: turns a held drag into this frame's steering value for the hole. The keyboard
/// and the gamepad's stick steer through the same value, as a drag of <see cref="KeySteerSpeed"/> units a second.
/// </summary>
public class PlayerController : UiPlayerControllerBase
{
    /// <summary>Pixels of drag to world units, before the configured factor.</summary>
    public const float DragScale = 0.01f;

    /// <summary>Canvas units a held key drags per second: with the shipped tuning, across the hole's range in about a second.</summary>
    public const float KeySteerSpeed = 300f;

    public Vector2 Value { get; private set; }

    protected override void Update()
    {
        UpdatePointer();
        var drag = state == State.Hold ? delta : Vector2.Zero;
        drag += KeyDrag(Input.SteerAxis, Engine.Time.DeltaTime);
        Value = drag * (KivoConfig.Gameplay.holeMoveFactor * DragScale);
    }

    /// <summary>The drag a steering axis stands for over <paramref name="seconds"/>.</summary>
    public static Vector2 KeyDrag(Vector2 axis, float seconds) => axis * (KeySteerSpeed * seconds);
}
