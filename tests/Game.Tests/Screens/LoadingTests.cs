/*
 * Drives Loading.Show and Loading.Hide on a headless host and checks the one popup they share and
 * its count of users. Each test builds its own data folder and host and releases both in Dispose.
 * The tests read the popup through the static Popup_Loading.Instance and Count, stepping the host
 * after a Show so that it takes effect. The recording device services stand in for the platform
 * and keep the addresses that were opened.
 */
using Engine;
using Kivo.Config;
using Kivo.Screens;
using Vardek;

namespace Game.Tests.Screens;

/// <summary>The loading popup on its real template.</summary>
public class LoadingTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "pothole-loading-" + Guid.NewGuid().ToString("N"));
    readonly RecordingDeviceServices _device = new();
    readonly HeadlessHost _host;

    public LoadingTests()
    {
        Directory.CreateDirectory(_data);
        _host = new HeadlessHost(new HeadlessHostOptions { Engine = new EngineServices(_data) { DeviceServices = _device } });
    }

    public void Dispose()
    {
        // The host goes first, so it is no longer using the folder when that is deleted.
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    static bool IsOpen => Popup_Loading.Instance != null;

    // S = Show, H = Hide
    [Theory]
    [InlineData("S", true, 1)]
    [InlineData("S S H", true, 1)]
    [InlineData("S S H H", false, 0)]
    [InlineData("S H H", false, 0)]
    [InlineData("H", false, 0)]
    [InlineData("H S", true, 1)]
    [InlineData("S H S", true, 1)]
    public void ShowAndHide_CountUsers_AndShareOnePopup(string steps, bool open, int count)
    {
        // The count stops at zero: "S H H" goes 1, 0, 0, and "H S" ends at 1 because the early
        // Hide leaves no debt.
        foreach (var step in steps.Split(' '))
        {
            if (step == "S") Loading.Show();
            else Loading.Hide();
            _host.Step();
        }
        Assert.Equal(open, IsOpen);
        Assert.Equal(count, Popup_Loading.Count);
        Assert.Equal(open ? 1 : 0, GameManager.Game.stateStack.Count(p => p is Popup_Loading));
    }

    [Fact]
    public void ForcedUpdate_KeepsThePopupOnItsUpdateView_WhoseButtonOpensTheStoreAndQuits()
    {
        var quits = 0;
        _host.Runtime.QuitRequested += () => quits++;
        Loading.Show();
        _host.Step();
        var popup = Popup_Loading.Instance!;
        // Set while the popup is already open, so it is Hide that meets the forced update and has
        // to keep the popup and its count of 1.
        KivoConfig.Update.mode = Update.Mode.Force;

        Loading.Hide();
        _host.StepSeconds(1.5f);

        Assert.True(IsOpen);
        Assert.Equal(1, Popup_Loading.Count);
        Assert.True(popup.updateObject!.ActiveInHierarchy);
        Assert.False(popup.defaultObject!.ActiveSelf);
        Assert.Equal(1f, popup.updateObject.GetComponent<UiShowHide>()!.canvasGroup!.Alpha);

        popup.updateButton!.onClick.Invoke();
        Assert.Single(_device.OpenedUrls);
        Assert.True(quits >= 1);
    }

    [Fact]
    public void BackKey_NeverClosesTheLoadingPopup()
    {
        Loading.Show();
        _host.Step();
        _host.PressKey(KeyCode.Escape);
        _host.Step(2);
        Assert.True(IsOpen);
    }

    [Fact]
    public void AfterCloseAll_TheNextShowOpensAFreshPopup_ThatOneHideCloses()
    {
        Loading.Show();
        Loading.Show();
        _host.Step();
        // Closes the popup without any Hide, so the two earlier users must be forgotten; otherwise
        // the next Show would count 3 and one Hide would not close it.
        GameManager.Game.ClosePopup(true);

        Loading.Show();
        _host.Step();
        Assert.True(IsOpen);
        Assert.Equal(1, Popup_Loading.Count);
        Loading.Hide();
        Assert.False(IsOpen);
    }

    [Fact]
    public void LoadingPopup_StaysDrawnAboveLaterScreens()
    {
        Loading.Show();
        _host.Step();
        GameManager.Game.OpenPopup<Popup_Confirm>();
        _host.Step();
        var t = Popup_Loading.Instance!.Transform;
        // The last sibling is drawn on top, so the popup must hold the highest index even after
        // another opened.
        Assert.Equal(t.Parent!.ChildCount - 1, t.SiblingIndex);
    }
}
