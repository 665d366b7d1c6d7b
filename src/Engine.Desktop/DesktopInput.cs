using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Reads the window's keyboard, mouse and first gamepad into the engine's input feed once per frame. The left mouse
/// button is the one touch; its position goes to the bottom-left origin the engine uses. Clicks and key taps shorter
/// than a frame still arrive (as one frame down, then up).
/// </summary>
public sealed class DesktopInput
{
    static readonly (KeyCode Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    // one flag per raylib key code (GLFW's last key is 348)
    readonly bool[] _tappedThisPoll = new bool[349];
    bool _fullscreenRequested, _altDownLastPoll;
    readonly GamepadReader _gamepad = new();

    /// <summary>F11 or Alt+Enter was pressed since the last call (however briefly).</summary>
    public bool TakeFullscreenToggle()
    {
        bool requested = _fullscreenRequested;
        _fullscreenRequested = false;
        return requested;
    }

    /// <summary>Polls the window; call after the window processed its events and before the engine frame.</summary>
    public void Poll(InputFeed feed)
    {
        GlfwEvents.TryInstall();
        // Window coordinates are in screen units; the engine works in drawable pixels (they differ on high-DPI screens).
        float scaleX = (float)Raylib.GetRenderWidth() / Math.Max(1, Raylib.GetScreenWidth());
        float scaleY = (float)Raylib.GetRenderHeight() / Math.Max(1, Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X * scaleX, Raylib.GetRenderHeight() - mouse.Y * scaleY);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A press that is already over again (pressed and released within one event poll) is still a click.
        int presses = GlfwEvents.TakeLeftPresses();
        if (!down && (presses > 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) feed.TapPointer(position);
        else feed.SetPointer(position, down);

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) feed.AddScroll(wheel);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) feed.AddText(char.ConvertFromUtf32(c));

        // raylib queues every key press of the poll, also those already released: a tap inside one frame.
        Array.Clear(_tappedThisPoll);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < _tappedThisPoll.Length) _tappedThisPoll[k] = true;
        bool altDown = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // Alt pressed in one poll and let go in the next, together with Enter, was still held when Enter came.
        bool alt = altDown || _altDownLastPoll
                   || _tappedThisPoll[(int)KeyboardKey.LeftAlt] || _tappedThisPoll[(int)KeyboardKey.RightAlt];
        _altDownLastPoll = altDown;
        if (_tappedThisPoll[(int)KeyboardKey.F11] || (alt && (_tappedThisPoll[(int)KeyboardKey.Enter] || _tappedThisPoll[(int)KeyboardKey.KpEnter])))
            _fullscreenRequested = true;

        var pad = _gamepad.Read();
        foreach (var (key, raylibKey) in Keys)
        {
            bool held = Raylib.IsKeyDown(raylibKey) || pad.Holds(key);
            if (!held && (_tappedThisPoll[(int)raylibKey] || pad.Tapped(key))) feed.PressKey(key);
            else feed.SetKey(key, held);
        }
        feed.SetKey(KeyCode.JoystickButton0, pad.Confirm);
        feed.SetKey(KeyCode.JoystickButton1, pad.Back);
        feed.SetStick(pad.Stick);
        feed.SetKey(KeyCode.Mouse0, down);
        feed.SetKey(KeyCode.Mouse1, Raylib.IsMouseButtonDown(MouseButton.Right));
        feed.SetKey(KeyCode.Mouse2, Raylib.IsMouseButtonDown(MouseButton.Middle));
    }

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Enter, KeyboardKey.Enter), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right), (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown), (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftSuper, KeyboardKey.LeftSuper), (KeyCode.RightSuper, KeyboardKey.RightSuper),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Apostrophe, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadDivide, KeyboardKey.KpDivide), (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal),
        };
        for (int i = 0; i < 12; i++) keys.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) keys.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) keys.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) keys.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        return [.. keys];
    }
}
