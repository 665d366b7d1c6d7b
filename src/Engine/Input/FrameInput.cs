using System.Numerics;

namespace Engine;

/// <summary>All the input one frame receives (pointer, keys, wheel, gamepad stick, typed text), as a value a replay can store.</summary>
public readonly record struct FrameInput(
    Vector2 Pointer,
    bool PointerHeld,
    bool PointerTap,
    ulong KeysHeld0,
    ulong KeysHeld1,
    ulong KeyTaps0,
    ulong KeyTaps1,
    Vector2 Scroll,
    Vector2 Stick,
    string Text);
