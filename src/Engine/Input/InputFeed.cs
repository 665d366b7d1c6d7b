using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>What the host saw since the last frame; <see cref="EngineRuntime.Frame"/> makes it current.
/// Pointer and screen coordinates are pixels with the origin at the bottom-left, y up.</summary>
public sealed class InputFeed
{
    internal const int KeyWords = 2;
    internal readonly ulong[] held = new ulong[KeyWords];
    internal readonly ulong[] taps = new ulong[KeyWords];
    internal Vector2 pointer;
    internal bool pointerHeld, pointerTap;
    internal Vector2 scroll;
    internal Vector2 stick;
    internal readonly StringBuilder text = new();

    /// <summary>Pointer (mouse or the one touch) position and whether its button is down.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        pointer = position;
        pointerHeld = held;
    }

    /// <summary>A press and release that both happened since the last frame: down for one frame, then up.</summary>
    public void TapPointer(Vector2 position)
    {
        pointer = position;
        pointerTap = true;
    }

    public void SetKey(KeyCode key, bool down)
    {
        var (word, bit) = Slot(key);
        if (down) held[word] |= bit;
        else held[word] &= ~bit;
    }

    /// <summary>A key pressed and released since the last frame: down for the next frame only.</summary>
    public void PressKey(KeyCode key)
    {
        var (word, bit) = Slot(key);
        taps[word] |= bit;
    }

    public void AddText(string typed)
    {
        if (!string.IsNullOrEmpty(typed)) text.Append(typed);
    }

    public void AddScroll(Vector2 delta) => scroll += delta;

    /// <summary>What the feed holds for the coming frame.</summary>
    public FrameInput Capture() => new(pointer, pointerHeld, pointerTap, held[0], held[1], taps[0], taps[1], scroll, stick, text.Length == 0 ? "" : text.ToString());

    /// <summary>Replaces everything the feed holds with <paramref name="input"/>.</summary>
    public void Restore(in FrameInput input)
    {
        pointer = input.Pointer;
        pointerHeld = input.PointerHeld;
        pointerTap = input.PointerTap;
        held[0] = input.KeysHeld0;
        held[1] = input.KeysHeld1;
        taps[0] = input.KeyTaps0;
        taps[1] = input.KeyTaps1;
        scroll = input.Scroll;
        stick = input.Stick;
        text.Clear();
        if (!string.IsNullOrEmpty(input.Text)) text.Append(input.Text);
    }
    /// <summary>A gamepad's left stick, each axis -1..1 (x right, y up); zero when there is no gamepad.</summary>
    public void SetStick(Vector2 value) => stick = Vector2.Clamp(value, -Vector2.One, Vector2.One);

    internal static (int Word, ulong Bit) Slot(KeyCode key)
    {
        var i = (int)key;
        if (i < 0 || i >= KeyWords * 64) throw new ArgumentOutOfRangeException(nameof(key));
        return (i >> 6, 1UL << (i & 63));
    }
}
