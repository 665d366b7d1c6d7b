/*
 * Exercises the confirm popup from Setup to the callback: panel height, text, button visibility,
 * arrival order and every way of choosing. xUnit creates a new instance for each test, so the host
 * is new each time and exists before GameManager.Game is first read. Open shows a popup and
 * configures it; the tests then step the host so that layout and entry animations run. Choices are
 * made either by Click, which calls the button's event directly, or by real taps and key presses
 * through the host.
 */
using System.Numerics;
using Engine;
using Vardek;

namespace Framework.Tests.Core;

/// <summary>The confirm popup on its real template.</summary>
public class PopupConfirmTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    static GameManager Manager => GameManager.Game;

    Popup_Confirm Open(string text, bool ok, bool cancel, Action<bool>? callback)
    {
        var popup = Manager.OpenPopup<Popup_Confirm>();
        Assert.NotNull(popup);
        popup.Setup(text, ok, cancel, callback);
        return popup;
    }

    /// <summary>
    /// Invoking the event skips hit testing and the interactable check, so it works even on a
    /// button that a tap could not use yet.
    /// </summary>
    static void Click(Button? button)
    {
        Assert.NotNull(button);
        button.onClick.Invoke();
    }

    [Theory]
    [InlineData(60, 200f, 450f, 450f)]
    [InlineData(1, 900f, 1300f, 900f)]
    [InlineData(200, 440f, 700f, 700f)]
    [InlineData(400, 440f, 1300f, 1300f)]
    public void Panel_FitsTheMessage_WithinItsBounds(int words, float min, float max, float height)
    {
        var popup = Open(string.Join(" ", Enumerable.Repeat("pothole", words)), true, true, null);
        // The bounds are set after Setup but before the first step, so the panel must still take
        // them into account when that frame sizes it. One word is raised to the minimum of 900,
        // and 400 words are cut to the maximum of 1300.
        popup.minHeight = min;
        popup.maxHeight = max;
        _host.Step();
        Assert.Equal(height, popup.panel!.Rect.height, 0.01f);
    }

    [Fact]
    public void Panel_BetweenItsBounds_IsTheLabelsEdgesPlusItsTextHeight()
    {
        var popup = Open(string.Join(" ", Enumerable.Repeat("swallow", 40)), true, false, null);
        _host.Step();
        var t = popup.descLabel!.Transform;
        var expected = t.GetEdge(RectTransform.Edge.Top) + t.GetEdge(RectTransform.Edge.Bottom) + popup.descLabel.PreferredHeight;
        // Keeps the expected height at least one unit inside both bounds; otherwise clamping could
        // produce the match and the sum would go untested.
        Assert.InRange(expected, popup.minHeight + 1f, popup.maxHeight - 1f);
        Assert.Equal(expected, popup.panel!.Rect.height, 0.5f);
        Assert.True(popup.descLabel.PreferredHeight > popup.descLabel.FontSize * 2, "several lines");
    }

    [Fact]
    public void Setup_WithOk_KeepsTheButtonsClearOfTheText()
    {
        var plain = Manager.OpenPopup<Popup_Confirm>()!;
        // Read before Setup, as the template's own bottom edge; Setup with an OK button must raise
        // it by buttonSize.
        var before = plain.descLabel!.Transform.GetEdge(RectTransform.Edge.Bottom);
        plain.Setup("Quit the game?", true, true, null);
        Assert.Equal(before + plain.buttonSize, plain.descLabel.Transform.GetEdge(RectTransform.Edge.Bottom), 0.01f);

        // A second popup starts again from the template's edge, so the first one's shift must not
        // carry over.
        var noOk = Manager.OpenPopup<Popup_Confirm>()!;
        noOk.Setup("Quit the game?", false, true, null);
        Assert.Equal(before, noOk.descLabel!.Transform.GetEdge(RectTransform.Edge.Bottom), 0.01f);
    }

    // how: "ok", "cancel", "background", "back"
    [Theory]
    [InlineData("ok", true, true, true)]
    [InlineData("cancel", true, true, false)]
    [InlineData("background", true, true, false)]
    [InlineData("back", true, true, false)]
    [InlineData("back", true, false, false)]
    public void Choice_ReachesTheCallbackOnce_AfterThePopupLeftTheStack(string how, bool ok, bool cancel, bool result)
    {
        var calls = new List<(bool isok, bool stillOpen)>();
        // Declared before it is assigned because the callback refers to it; the callback runs only
        // on a choice, when it is already set.
        Popup_Confirm? popup = null;
        popup = Open("Quit the game?", ok, cancel, isok => calls.Add((isok, Manager.stateStack.Contains(popup!))));
        _host.Step();

        switch (how)
        {
            case "ok": Click(popup.okButton); break;
            case "cancel": Click(popup.cancelButton); break;
            case "background": Click(popup.backgroundCancelButton); break;
            default:
                // The back key answers false even when there is no cancel button, unlike the
                // background, which then does nothing.
                _host.PressKey(KeyCode.Escape);
                _host.Step();
                break;
        }
        // Clicks OK once more after the choice; a second entry in calls would show that the
        // callback can fire twice.
        Click(popup.okButton);

        Assert.Equal([(result, false)], calls);
        Assert.Null(Manager.CurrentPopup);
    }

    [Fact]
    public void OkOnly_HidesCancel_AndTheBackgroundDoesNotCancel()
    {
        var calls = 0;
        var popup = Open("Not ready yet!", true, false, _ => calls++);
        _host.Step();

        Assert.False(popup.cancelButton!.SceneObject.ActiveSelf);
        Assert.True(popup.okButton!.SceneObject.ActiveSelf);
        // Without a cancel option the background click must neither call back nor close the popup.
        Click(popup.backgroundCancelButton);

        Assert.Equal(0, calls);
        Assert.Same(popup, Manager.CurrentPopup);
    }

    [Theory]
    [InlineData("Level {0} of {1}", "Level 3 of 9")]
    [InlineData("Broken {brace", "Broken {brace")]
    [InlineData("", "")]
    public void SetText_FormatsNumberedPlaceholders(string desc, string shown)
    {
        var popup = Manager.OpenPopup<Popup_Confirm>()!;
        // Text that is not a valid format, such as "Broken {brace", must appear as it stands
        // instead of throwing.
        popup.SetText(desc, 3, 9);
        Assert.Equal(shown, popup.descLabel!.Value);
    }

    [Fact]
    public void Elements_ArriveAfterTheFirstFrame_PanelFirstThenButtons()
    {
        var popup = Open("Quit the game?", true, true, null);
        var panel = popup.panel!.GetComponent<UiShowHide>()!;
        var ok = popup.okButton!.GetComponent<UiShowHide>()!;
        var cancel = popup.cancelButton!.GetComponent<UiShowHide>()!;

        Assert.True(panel.ShowDelay < ok.ShowDelay && ok.ShowDelay < cancel.ShowDelay);
        // Long enough for all the entry animations to end, leaving the panel opaque and the OK
        // button at full size and usable.
        _host.StepSeconds(1.5f);
        Assert.Equal(1f, panel.canvasGroup!.Alpha);
        Assert.Equal(Vector3.One, popup.okButton.Transform.LocalScale);
        Assert.True(popup.okButton.IsInteractable());
    }

    /// <summary>
    /// The centre of the world rectangle is handed to Tap as a screen point, so the tapping tests
    /// depend on the two spaces coinciding.
    /// </summary>
    static Vector2 ScreenCentre(Component c)
    {
        var r = ((RectTransform)c.Transform).GetWorldRect();
        return r.Center;
    }

    [Theory]
    [InlineData("ok", true)]
    [InlineData("cancel", false)]
    [InlineData("outside", false)]
    public void Tapping_OnTheScreen_ReachesTheRightButton(string where, bool result)
    {
        var results = new List<bool>();
        var popup = Open("Quit the game?", true, true, results.Add);
        _host.StepSeconds(1.5f);

        // The point (60, 60) lies near the screen corner, off the panel, so the tap lands on the
        // background and counts as cancel.
        var point = where switch
        {
            "ok" => ScreenCentre(popup.okButton!),
            "cancel" => ScreenCentre(popup.cancelButton!),
            _ => new Vector2(60f, 60f),
        };
        _host.Tap(point);
        _host.Step(3);

        Assert.Equal([result], results);
    }

    [Fact]
    public void Tapping_BeforeTheButtonsArrived_DoesNothing()
    {
        var results = new List<bool>();
        var popup = Open("Quit the game?", true, true, results.Add);
        // After a single frame the buttons have not arrived, so the tap must neither confirm nor
        // cancel through the background.
        _host.Step();
        _host.Tap(ScreenCentre(popup.okButton!));
        _host.Step(2);
        Assert.Empty(results);
    }
}
