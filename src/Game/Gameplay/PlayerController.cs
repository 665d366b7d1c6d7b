using System.Numerics;
using Kivo.Config;
using Vardek;

namespace Kivo;

/// <summary>The playing screen's touch area: turns a held drag into this frame's steering value for the hole.</summary>
public class PlayerController : UiPlayerControllerBase
{
    /// <summary>Pixels of drag to world units, before the configured factor.</summary>
    public const float DragScale = 0.01f;

    public Vector2 Value { get; private set; }

    protected override void Update()
    {
        UpdatePointer();
        Value = state == State.Hold ? delta * (KivoConfig.Gameplay.holeMoveFactor * DragScale) : Vector2.Zero;
    }
}
