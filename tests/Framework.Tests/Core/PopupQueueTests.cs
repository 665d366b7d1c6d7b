/*
 * Checks that queued popup commands run one at a time. A step with no popup open takes the next
 * command, while an open popup or an unexpired delay holds the queue back; the tests drive this by
 * stepping the host of a ScreenFixture.
 */
using Vardek;

namespace Framework.Tests.Core;

public class PopupQueueTests
{
    [Fact]
    public void Queue_RunsOneCommandPerFrame_OnlyWhileNoPopupIsOpen()
    {
        using var f = new ScreenFixture(typeof(State_A), typeof(Popup_A));
        f.Manager.OpenState<State_A>();
        var ran = new List<string>();
        PopupQueue.Add(() => { ran.Add("open"); f.Manager.OpenPopup<Popup_A>(); });
        PopupQueue.Add(() => ran.Add("second"));

        f.Host.Step();
        Assert.Equal(["open"], ran);
        f.Host.Step(5);
        Assert.Equal(["open"], ran);

        f.Manager.ClosePopup();
        f.Host.Step();
        Assert.Equal(["open", "second"], ran);
        Assert.Empty(PopupQueue.Commands);
    }

    [Fact]
    public void Command_WithADelay_WaitsThatLongWithNoPopupOpen()
    {
        using var f = new ScreenFixture(typeof(State_A));
        var ran = false;
        PopupQueue.Add(() => ran = true, 0.5f);

        f.Host.StepSeconds(0.4f);
        Assert.False(ran);
        // The steps now total 0.6 s, past the 0.5 s delay.
        f.Host.StepSeconds(0.2f);
        Assert.True(ran);
    }
}
