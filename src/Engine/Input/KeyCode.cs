/*
 * Gives each key a number that doubles as a bit index: InputFeed.Slot and InputState.Test take
 * value >> 6 as the word and value & 63 as the bit, so values must stay below 128.
 */
namespace Engine;

/// <summary>Keys the host reports.</summary>
public enum KeyCode
{
    /// <summary>
    /// InputState.Test rejects 0, so None never reads as pressed.
    /// </summary>
    None = 0,
    Escape, Enter, Backspace, Delete, Tab, Space,
    Left, Right, Up, Down, Home, End, PageUp, PageDown, Insert,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    /// <summary>
    /// LeftControl is 64, the first key in the second word (bit 0).
    /// </summary>
    LeftControl, RightControl, LeftShift, RightShift, LeftAlt, RightAlt, LeftSuper, RightSuper,
    Minus, Equals, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, BackQuote,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadPeriod,
    Mouse0, Mouse1, Mouse2,
    /// <summary>A gamepad's bottom face button (A: confirm) and right face button (B: back).</summary>
    JoystickButton0, JoystickButton1,
}
