/*
 * Boots one game per window shape, takes it through the main menu, the listed popups and the win
 * screen, and measures what each shows against the height of the ad banner. Check chooses the
 * elements of a screen that count, and the two Test overloads reduce each to its world rectangle
 * and compare the lower edge with the band. Offences gather in one list that is asserted at the
 * end, so a single failure names the elements of several screens.
 */
using Engine;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Services;
using Platform;
using Vardek;

namespace EndToEnd.Tests;

/// <summary>
/// The ad banner owns a band along the bottom of the window: on every screen between runs and at every window
/// shape, no button, text, panel or cross-promotion card of ours reaches into it.
/// </summary>
public sealed class BannerBandTests : IDisposable
{
    readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 1280, 720 }, { 1024, 1024 }, { 1080, 2400 }, { 2560, 1080 } };

    /// <summary>
    /// Each name is appended to the manager's templatePath to load its template.
    /// </summary>
    static readonly string[] Popups =
    [
        "Popup_Shop", "Popup_Settings", "Popup_OpenChest", "Popup_Rateus", "Popup_Rewards", "Popup_Chest", "Popup_Confirm",
        "Popup_Lose", "Popup_Prelose", "Popup_Pause", "Popup_Worlds",
    ];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void NoButtonTextPanelOrCardOfOursSitsInTheBannerBand(int width, int height)
    {
        // The window takes its shape before the boot, so the first screen is already laid out for
        // it.
        _game.Host.Runtime.SetScreen(width, height, 160f);
        _game.BootReturning(8);
        var problems = new List<string>();
        Settle();
        Check("State_Main", GameHarness.CurrentState!, problems);
        foreach (var name in Popups)
        {
            var template = Resources.Load<GameState>(GameHarness.Manager.templatePath + name);
            // A name for which no template loads is passed over without failing, so renaming a
            // popup means changing its entry in Popups too.
            if (template == null) continue;
            var popup = GameHarness.Manager.OpenPopup(template);
            Settle();
            // A popup may have closed itself while settling, and a dead one has nothing left to
            // measure.
            if (popup != null && popup.IsAlive) Check(name, popup, problems);
            GameHarness.Manager.ClosePopup(closeAll: true);
            _game.Host.Step(30);
        }
        PlayModel.result.reward.gems = 40;
        var win = GameHarness.Manager.OpenState<State_Win>()!;
        Settle();
        Check("State_Win", win, problems);

        Assert.True(problems.Count == 0, $"{width}x{height}: in the banner band:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// The condition is never true, so this steps the full 2.5 seconds and lets opening animations
    /// come to rest before anything is measured.
    /// </summary>
    void Settle() => _game.StepUntil(() => false, 2.5f);

    static void Check(string screen, GameState state, List<string> problems)
    {
        // Height is in canvas units while world rectangles are in pixels. A height of 50 at a
        // scale factor of 2 would give a band of 100 px.
        float band = DesktopAdBanner.Height * new CanvasScaler().ComputeScaleFactor(Screen.Width, Screen.Height);
        foreach (var control in state.SceneObject.GetComponentsInChildren<Selectable>())
            Test(screen, control, band, problems);
        foreach (var text in state.SceneObject.GetComponentsInChildren<Text>())
            if (text.Value.Length > 0) Test(screen, text, band, problems);
        // panels and cards; a backdrop over the whole window lies under the banner by design
        foreach (var image in state.SceneObject.GetComponentsInChildren<Image>())
            if (image.Color.a > 0.05f && !IsShade(image)) Test(screen, image, band, problems);
        // Inactive cards are included because a card may appear later; its target goes straight to
        // the Transform overload, which does not ask whether it is active.
        foreach (var card in state.SceneObject.GetComponentsInChildren<UiKivoVideo>(includeInactive: true))
            if (card.targetObject != null) Test(screen, card.targetObject.Transform, band, problems);
    }

    static void Test(string screen, Component element, float band, List<string> problems)
    {
        if (!element.SceneObject.ActiveInHierarchy && element is not Transform) return;
        Test(screen, element.Transform, band, problems);
    }

    static void Test(string screen, Transform transform, float band, List<string> problems)
    {
        if (transform is not RectTransform rect) return;
        var box = rect.GetWorldRect();
        if (box.width <= 0f || box.height <= 0f) return;
        // A rectangle within one pixel of the whole window is a backdrop: at 540x960, anything
        // from 539x959 up.
        if (box.width >= Screen.Width - 1f && box.height >= Screen.Height - 1f) return;
        // Half a pixel is allowed for rounding. With a band of 100 px, a lower edge at 99.6 passes
        // and one at 98 is reported as reaching 2 px in.
        if (box.YMin < band - 0.5f) problems.Add($"{screen}: {Path(transform)} reaches {band - box.YMin:0} px into it");
    }

    // a shade across the window's whole width that takes no touch is scenery, not ours to keep out
    static bool IsShade(Image image) =>
        !image.RaycastTarget && image.Transform is RectTransform rect && rect.GetWorldRect().width >= Screen.Width - 1f;

    /// <summary>
    /// Climbs until the parent is missing or carries the GameState, so the message gives a path
    /// relative to the screen.
    /// </summary>
    static string Path(Transform t) => t.Parent == null || t.Parent.GetComponent<GameState>() != null ? t.Name : Path(t.Parent) + "/" + t.Name;
}
