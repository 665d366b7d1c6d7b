using System.Numerics;

namespace Engine;

/// <summary>Input of the current frame, fed by the host. Positions are pixels, origin bottom-left, y up.</summary>
public static class Input
{
    static InputState State => EngineRuntime.Current.InputState;

    public static Vector2 PointerPosition => State.Pointer;
    public static Vector2 PointerDelta => State.PointerDelta;
    public static bool PointerHeld => State.PointerHeld;

    /// <summary>Pressed this frame.</summary>
    public static bool PointerDown => State.PointerDown;

    /// <summary>Released this frame.</summary>
    public static bool PointerUp => State.PointerUp;

    public static Vector2 ScrollDelta => State.Scroll;

    /// <summary>The gamepad's left stick this frame, each axis -1..1 (x right, y up).</summary>
    public static Vector2 GamepadStick => State.KeysBlocked ? Vector2.Zero : State.Stick;

    /// <summary>
    /// While true (a full-screen overlay such as an ad is up) keys, gamepad buttons, the stick and typed text read as
    /// untouched for everyone; the pointer still moves, and only the topmost graphic it hits reacts.
    /// </summary>
    public static bool KeysBlocked
    {
        get => State.KeysBlocked;
        set => State.KeysBlocked = value;
    }

    /// <summary>
    /// The steering of the keyboard and the gamepad together, each axis -1..1 (x right, y forward): A/D or the left
    /// and right arrows, W/S or the up and down arrows, the left stick.
    /// </summary>
    public static Vector2 SteerAxis
    {
        get
        {
            float x = Axis(KeyCode.D, KeyCode.Right) - Axis(KeyCode.A, KeyCode.Left);
            float y = Axis(KeyCode.W, KeyCode.Up) - Axis(KeyCode.S, KeyCode.Down);
            return Vector2.Clamp(new Vector2(x, y) + GamepadStick, -Vector2.One, Vector2.One);
        }
    }

    static float Axis(KeyCode a, KeyCode b) => State.Key(a) || State.Key(b) ? 1f : 0f;

    public static bool GetKey(KeyCode key) => State.Key(key);
    public static bool GetKeyDown(KeyCode key) => State.KeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.KeyUp(key);

    /// <summary>
    /// Enter, Space or the gamepad's A pressed this frame: what confirms on a desktop. Enter with Alt held is the
    /// fullscreen toggle, not a confirmation.
    /// </summary>
    public static bool SubmitDown
    {
        get
        {
            if (State.KeyDown(KeyCode.Space) || State.KeyDown(KeyCode.JoystickButton0)) return true;
            bool enter = State.KeyDown(KeyCode.Enter) || State.KeyDown(KeyCode.KeypadEnter);
            return enter && !State.Key(KeyCode.LeftAlt) && !State.Key(KeyCode.RightAlt);
        }
    }

    /// <summary>Text typed this frame ("" when none).</summary>
    public static string TypedText => State.KeysBlocked ? "" : State.Text;

    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool MultiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }
}
