using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The first gamepad as the game reads it: the left stick (with a dead zone) steers, the D-pad acts as the arrow
/// keys, A confirms and B is the back key.
/// </summary>
internal sealed class GamepadReader
{
    const int Pad = 0;
    const float DeadZone = 0.2f;

    public readonly struct State
    {
        public readonly Vector2 Stick;
        public readonly bool Confirm, Back;
        readonly bool _left, _right, _up, _down, _backTap;

        public State(Vector2 stick, bool confirm, bool back, bool left, bool right, bool up, bool down, bool backTap)
        {
            Stick = stick;
            Confirm = confirm;
            Back = back;
            _left = left; _right = right; _up = up; _down = down;
            _backTap = backTap;
        }

        /// <summary>Held keys the pad stands in for: the D-pad's arrows.</summary>
        public bool Holds(KeyCode key) => key switch
        {
            KeyCode.Left => _left,
            KeyCode.Right => _right,
            KeyCode.Up => _up,
            KeyCode.Down => _down,
            _ => false,
        };

        /// <summary>B taps the back key (Escape) for one frame.</summary>
        public bool Tapped(KeyCode key) => key == KeyCode.Escape && _backTap;
    }

    public State Read()
    {
        if (!Raylib.IsGamepadAvailable(Pad)) return default;
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        if (stick.Length() < DeadZone) stick = Vector2.Zero;
        bool back = Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceRight);
        return new State(stick,
            Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown),
            back,
            Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceLeft),
            Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceRight),
            Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceUp),
            Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceDown),
            Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceRight));
    }
}
