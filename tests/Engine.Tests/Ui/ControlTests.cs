/*
 * Exercises Toggle, ToggleGroup, Slider and InputField through simulated pointer and keyboard
 * input. Each test collects the control's change events in a list, then compares that list with
 * the control's value and with the graphics that follow it. Typed text and key presses are queued
 * on the host and take effect at the next Step, so a step comes between input and assertion.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

using Text = Engine.Text;

public class ControlTests
{
    [Fact]
    public void Toggle_ClickFlipsAndReports_CheckmarkFollows()
    {
        using var ui = new UiFixture();
        var rt = ui.Box("toggle", new(540, 960), new(100, 100));
        ui.Add<Image>(rt);
        var check = ui.Add<Image>(ui.Box("check", new(50, 50), new(60, 60), rt));
        var toggle = ui.Add<Toggle>(rt);
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        ui.Pointer(new(540, 960), true);
        ui.Pointer(new(540, 960), false);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        // Moves the checkmark but raises no event, which is why the list still holds just the
        // click's false. That click turned the toggle off, as it starts on.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        Assert.Equal([false], seen);
    }

    [Fact]
    public void ToggleGroup_KeepsOneOn()
    {
        using var ui = new UiFixture();
        var group = new SceneObject("group").AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        for (int i = 0; i < 3; i++)
        {
            var t = ui.Add<Toggle>(ui.Box("t" + i, new(100 + 200 * i, 100), new(100, 100)));
            // The starting state is set before the toggle joins the group, so that exactly the
            // first one is on.
            t.SetIsOnWithoutNotify(i == 0);
            t.Group = group;
            toggles.Add(t);
        }
        // Switching one on through IsOn makes the group switch the first one off.
        toggles[2].IsOn = true;
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        toggles[2].IsOn = false;   // the last one on stays on
        Assert.True(toggles[2].IsOn);
    }

    [Fact]
    public void Slider_PressAndDragSetTheValue_FillAndHandleFollow()
    {
        using var ui = new UiFixture();
        var rt = ui.Box("slider", new(540, 960), new(1000, 40));
        // Anchors from zero to one with no size delta make the track fill the slider, so it spans
        // x 40 to 1040.
        var track = UiFixture.Element("track", rt, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        ui.Add<Image>(track);
        var fill = UiFixture.Element("fill", track, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var handle = UiFixture.Element("handle", track, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(40, 0));
        var slider = ui.Add<Slider>(rt);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        // 250 / 1000 of the range 0 to 10 is 2.5, which WholeNumbers then rounds.
        ui.Pointer(new(40 + 250, 960), true);      // a quarter of the track
        Assert.Equal(2f, slider.Value);             // 2.5 rounds to even
        ui.Pointer(new(40 + 800, 960), true);
        ui.Pointer(new(40 + 800, 960), false);
        Assert.Equal(8f, slider.Value);
        // Fill and handle follow through their anchors, at 8 / 10 = 0.8 of the track.
        Assert.Equal(new Vector2(0.8f, 1), fill.AnchorMax);
        Assert.Equal(0.8f, handle.AnchorMin.X, 4);
        // Compares the first and last reports, so the test does not depend on how many come
        // between them.
        Assert.Equal([2f, 8f], seen.Take(1).Concat(seen.Skip(seen.Count - 1)));
    }

    /// <summary>
    /// Builds a focusable field with its label. The caller owns the returned fixture and must
    /// dispose it.
    /// </summary>
    static (UiFixture ui, InputField field, Text label) Field()
    {
        var ui = new UiFixture();
        var rt = ui.Box("name", new(540, 960), new(600, 100));
        ui.Add<Image>(rt);
        var labelRt = UiFixture.Element("label", rt, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var label = ui.Add<Text>(labelRt);
        var field = ui.Add<InputField>(rt);
        field.TextComponent = label;
        return (ui, field, label);
    }

    [Fact]
    public void InputField_TypingBackspaceLimitAndEndEdit()
    {
        var (ui, field, label) = Field();
        using var _ = ui;
        field.CharacterLimit = 5;
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        ui.Pointer(new(540, 960), true);
        ui.Pointer(new(540, 960), false);
        Assert.True(field.IsFocused);
        ui.Host.TypeText("Kiv\u0001o");             // a control character is dropped
        ui.Host.Step();
        Assert.Equal("Kivo", field.Value);
        ui.Host.PressKey(KeyCode.Backspace);
        ui.Host.Step();
        // Three characters are left after the backspace, so two of the five fit and the rest are
        // dropped.
        ui.Host.TypeText("ooooo");
        ui.Host.Step();
        Assert.Equal("Kivoo", field.Value);          // five at most
        Assert.Equal("Kivoo", label.Value);
        ui.Host.PressKey(KeyCode.Enter);
        ui.Host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(["Kivoo"], ends);
        // Text typed in one frame is reported as one change, not one per character.
        Assert.Equal(["Kivo", "Kiv", "Kivoo"], changes);
    }

    [Fact]
    public void InputField_EscapeRestoresAndClickingElsewhereEnds()
    {
        var (ui, field, _) = Field();
        using var _d = ui;
        field.Value = "Ada";
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        ui.Pointer(new(540, 960), true);
        ui.Pointer(new(540, 960), false);
        ui.Host.TypeText("m");
        ui.Host.Step();
        // Escape puts back the value held when editing began and ends the edit, so "Ada" is the
        // first entry in ends.
        ui.Host.PressKey(KeyCode.Escape);
        ui.Host.Step();
        Assert.Equal("Ada", field.Value);
        ui.Pointer(new(540, 960), true);
        ui.Pointer(new(540, 960), false);
        // Home and the X arrive in the same frame. The caret at 1 shows that Home is handled
        // first; the other order would leave it at 0.
        ui.Host.PressKey(KeyCode.Home);
        ui.Host.TypeText("X");
        ui.Host.Step();
        Assert.Equal("XAda", field.Value);
        Assert.Equal(1, field.CaretPosition);
        ui.Pointer(new(100, 100), true);           // press outside
        ui.Pointer(new(100, 100), false);
        Assert.False(field.IsFocused);
        Assert.Equal(["Ada", "XAda"], ends);
    }

    [Fact]
    public void InputField_IntegerContent_AcceptsDigitsOnly()
    {
        var (ui, field, _) = Field();
        using var _d = ui;
        field.Content = InputField.ContentType.IntegerNumber;
        // Focuses the field without a click, so the typed text has somewhere to go.
        field.ActivateInputField();
        // The leading minus is kept; the letter and the point are dropped one by one and the
        // digits after them still count.
        ui.Host.TypeText("-12a3.4");
        ui.Host.Step();
        Assert.Equal("-1234", field.Value);
    }
}
