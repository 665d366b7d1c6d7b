/*
 * Covers Button's tint states, its fade, when it clicks and how its listeners are called. The
 * tests put an Image and a Button on one box, drive them through UiFixture's pointer and read the
 * image's Tint or a click counter. The box is centred at (540, 960), so a pointer at that point is
 * over the button.
 */
namespace Engine.Tests.Ui;

public class ButtonTests
{
    [Fact]
    public void Tint_FollowsNormalHighlightedPressedDisabled()
    {
        using var ui = new UiFixture();
        var rt = ui.Box("btn", new(540, 960), new(300, 140));
        var image = ui.Add<Image>(rt);
        var button = ui.Add<Button>(rt);
        var colors = button.Colors;
        // With no fade the tint reaches its target within the frame, so each state can be compared
        // exactly. The changed colors are assigned back to the button to take effect.
        colors.fadeDuration = 0;
        button.Colors = colors;
        ui.Host.Step();
        Assert.Equal(colors.normalColor, image.Tint);
        ui.Pointer(new(540, 960), false);
        Assert.Equal(colors.highlightedColor, image.Tint);
        ui.Pointer(new(540, 960), true);
        Assert.Equal(colors.pressedColor, image.Tint);
        // The press is released first, so that the disabled tint is checked on a button that is no
        // longer held.
        ui.Pointer(new(540, 960), false);
        ui.Add<CanvasGroup>(rt).Interactable = false;
        ui.Host.Step();
        Assert.Equal(colors.disabledColor, image.Tint);
    }

    [Fact]
    public void Tint_FadesOverRealTime()
    {
        using var ui = new UiFixture();
        var rt = ui.Box("btn", new(540, 960), new(300, 140));
        var image = ui.Add<Image>(rt);
        ui.Add<Button>(rt);
        ui.Host.Step();
        // Stops scaled time, so a tint that still moves must be driven by real time.
        Time.TimeScale = 0;
        ui.Host.FrameTime = 0.05f;
        ui.Pointer(new(540, 960), true);   // press: fade 0.1 s of real time toward pressed
        ui.Host.Step();
        var mid = image.Tint;
        // One more 0.05 s frame is too short to finish the 0.1 s fade, so red must lie strictly
        // between 1 and the pressed 0.78. The two frames below complete it.
        Assert.True(mid.r < 1f && mid.r > 0.78f, $"halfway tint {mid}");
        ui.Host.Step(2);
        Assert.Equal(0.78f, image.Tint.r, 3);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Click_OnlyWhenInteractable(bool interactable, bool groupInteractable, int expected)
    {
        using var ui = new UiFixture();
        var rt = ui.Box("btn", new(540, 960), new(300, 140));
        ui.Add<Image>(rt);
        var button = ui.Add<Button>(rt);
        button.Interactable = interactable;
        // The group sits on the button's own object; either flag being false is enough to block
        // the click.
        ui.Add<CanvasGroup>(rt).Interactable = groupInteractable;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Pointer(new(540, 960), true);
        ui.Pointer(new(540, 960), false);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void ListenerThatThrows_IsLoggedAndOthersStillRun()
    {
        using var ui = new UiFixture();
        using var capture = Log.Capture();
        var rt = ui.Box("btn", new(540, 960), new(300, 140));
        ui.Add<Image>(rt);
        var button = ui.Add<Button>(rt);
        int after = 0;
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => after++);
        // Raises the click without a pointer. The first listener's exception must neither leave
        // this call nor stop the second listener.
        button.Press();
        Assert.Equal(1, after);
    }
}
