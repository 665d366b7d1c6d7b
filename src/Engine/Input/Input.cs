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

    public static bool GetKey(KeyCode key) => State.Key(key);
    public static bool GetKeyDown(KeyCode key) => State.KeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.KeyUp(key);

    /// <summary>Text typed this frame ("" when none).</summary>
    public static string TypedText => State.Text;

    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool MultiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }
}
