using Engine;
using Kivo.Screens;

namespace EndToEnd.Tests;

/// <summary>
/// Tab walks the main menu's buttons; on every one the ring must stand out from the button's own face (an amber
/// ring on the amber gift and shop buttons could not be seen).
/// </summary>
public sealed class FocusRingContrastTests : IDisposable
{
    readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void EveryFocusedMainMenuButton_ShowsARingOfAnotherColourThanItsFace()
    {
        var main = _game.BootToMainMenu();
        _game.Until("the settings button takes clicks", () => main.settingsButton!.IsInteractable(), 3f);
        // the side buttons slide in a little after the menu opens
        _game.Host.Step(90);
        var events = EventSystem.Current!;
        var seen = new HashSet<Selectable>();
        for (var i = 0; i < 12; i++)
        {
            _game.Host.PressKey(KeyCode.Tab);
            _game.Host.Step(3);
            var focused = events.KeyboardFocus;
            if (focused == null || !seen.Add(focused)) continue;
            var face = focused.TargetGraphic!;
            var ring = face.GetComponent<FocusRing>();
            Assert.True(ring != null && ring.Enabled, $"{focused.SceneObject.Name} shows no ring");
            var f = face.Color;
            var r = ring.EffectColor;
            float difference = MathF.Abs(f.r - r.r) + MathF.Abs(f.g - r.g) + MathF.Abs(f.b - r.b);
            Assert.True(difference > 0.5f, $"{focused.SceneObject.Name}: the ring ({r}) melts into its face ({f})");
        }
        Assert.True(seen.Count >= 3, $"Tab reached only {seen.Count} buttons");
        Assert.Contains(main.herosButton!, seen);
        Assert.Contains(SceneObject.FindObjectsByType<UiDailyReward>()[0].button!, seen);
    }
}
