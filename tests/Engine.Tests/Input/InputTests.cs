/*
 * Queues key, pointer, text and scroll input on a headless host and checks what Input reports
 * frame by frame. Host calls only take effect at the next Step, so each assertion belongs to the
 * Step just before it. Down, up, typed text and scroll last one frame, while a held pointer
 * persists until it is released.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class InputTests
{
    [Fact]
    public void PressKey_IsDownForOneFrame_ThenUp()
    {
        using var host = new HeadlessHost();
        host.PressKey(KeyCode.Escape);
        Assert.False(Input.GetKeyDown(KeyCode.Escape)); // not before the next frame
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        host.Step();
        Assert.False(Input.GetKey(KeyCode.Escape));
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        host.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void Pointer_DownHeldUp_AsOneTouch()
    {
        using var host = new HeadlessHost();
        host.SetPointer(new Vector2(10, 20), true);
        host.Step();
        Assert.True(Input.PointerDown);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        host.SetPointer(new Vector2(15, 20), true);
        host.Step();
        Assert.False(Input.PointerDown);
        Assert.True(Input.PointerHeld);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        // The delta is movement since the previous frame: 15 - 10 = 5 on x.
        Assert.Equal(new Vector2(5, 0), Input.GetTouch(0).DeltaPosition);
        // No new pointer call here: the press persists, but without movement the phase becomes
        // Stationary.
        host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        host.SetPointer(new Vector2(15, 20), false);
        host.Step();
        Assert.True(Input.PointerUp);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        // The ended touch stays readable for its one frame and is gone after this step.
        host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Tap_TextAndScroll_LastOneFrame()
    {
        using var host = new HeadlessHost();
        host.Tap(new Vector2(1, 1));
        host.TypeText("ab");
        // Text typed before the same step is appended, giving "abc" rather than "c".
        host.TypeText("c");
        host.Scroll(new Vector2(0, 2));
        host.Step();
        Assert.True(Input.PointerDown);
        Assert.Equal("abc", Input.TypedText);
        Assert.Equal(new Vector2(0, 2), Input.ScrollDelta);
        host.Step();
        // One Tap call spans two frames: down in the first, up in the second.
        Assert.True(Input.PointerUp);
        Assert.Equal("", Input.TypedText);
        Assert.Equal(Vector2.Zero, Input.ScrollDelta);
    }
}
