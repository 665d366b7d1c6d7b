using System.Numerics;

namespace Engine;

/// <summary>The input of the current frame, promoted from the feed at the start of each frame.</summary>
internal sealed class InputState
{
    public readonly InputFeed Feed = new();
    readonly ulong[] _now = new ulong[InputFeed.KeyWords];
    readonly ulong[] _before = new ulong[InputFeed.KeyWords];
    public Vector2 Pointer, PointerDelta, Scroll, Stick;
    public bool PointerHeld, PointerDown, PointerUp;
    public string Text = "";
    public bool MultiTouchEnabled = true;
    public bool KeysBlocked;
    Touch _touch;

    public void Promote(float unscaledDelta)
    {
        _ = unscaledDelta;
        Array.Copy(_now, _before, _now.Length);
        for (var i = 0; i < _now.Length; i++)
        {
            _now[i] = Feed.held[i] | Feed.taps[i];
            Feed.taps[i] = 0;
        }

        var wasHeld = PointerHeld;
        // A tap holds the pointer for one frame; the next frame reads the held flag again (released).
        var held = Feed.pointerHeld || Feed.pointerTap;
        Feed.pointerTap = false;
        PointerDelta = Feed.pointer - Pointer;
        Pointer = Feed.pointer;
        PointerHeld = held;
        PointerDown = held && !wasHeld;
        PointerUp = !held && wasHeld;

        Scroll = Feed.scroll;
        Stick = Feed.stick;
        Feed.scroll = Vector2.Zero;
        if (Feed.text.Length > 0)
        {
            Text = Feed.text.ToString();
            Feed.text.Clear();
        }
        else Text = "";

        _touch = new Touch
        {
            FingerId = 0,
            Position = Pointer,
            DeltaPosition = PointerDown ? Vector2.Zero : PointerDelta,
            Phase = PointerDown ? TouchPhase.Began
                : PointerUp ? TouchPhase.Ended
                : PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary,
        };
    }

    public bool Key(KeyCode key) => !KeysBlocked && Test(_now, key);
    public bool KeyDown(KeyCode key) => !KeysBlocked && Test(_now, key) && !Test(_before, key);
    public bool KeyUp(KeyCode key) => !KeysBlocked && !Test(_now, key) && Test(_before, key);

    static bool Test(ulong[] bits, KeyCode key)
    {
        var i = (int)key;
        if (i <= 0 || i >= InputFeed.KeyWords * 64) return false;
        return (bits[i >> 6] & (1UL << (i & 63))) != 0;
    }

    /// <summary>The pointer as one touch while it is down and in the frame it is released.</summary>
    public int TouchCount => PointerHeld || PointerUp ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "no such touch this frame");
        return _touch;
    }
}
