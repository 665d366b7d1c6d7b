/*
 * Drives GameManager through opens, closes and back presses, then compares its two stacks with the
 * expected order. typeStack is the history of state types and stateStack holds the open popup
 * objects, both newest first. The theories write their scenarios as short step strings, which
 * OpenState and OpenPopup turn into generic calls and History and Popups turn back into letters. A
 * closed or replaced screen leaves its stack at once, but its object lives until the exit delay
 * and hide wait have passed, so tests step the host before checking what is alive.
 */
using Engine;
using Vardek;

namespace Framework.Tests.Core;

public class GameManagerTests
{
    static readonly Type[] AllScreens =
        [typeof(State_A), typeof(State_B), typeof(State_C), typeof(Popup_A), typeof(Popup_B), typeof(Popup_C), typeof(Popup_Stubborn)];

    /// <summary>
    /// Shows each type by the last letter of its name, newest first, so opening A, B and C reads "C
    /// B A".
    /// </summary>
    static string History(GameManager m) => string.Join(" ", m.typeStack.Select(t => t.Name[^1..]));

    /// <summary>
    /// Works like History but on live popup objects; by the same last-letter rule Popup_Stubborn
    /// reads as "n".
    /// </summary>
    static string Popups(GameManager m) => string.Join(" ", m.stateStack.Select(p => p.GetType().Name[^1..]));

    /// <summary>
    /// Any letter other than A or B opens State_C, so a mistyped step does not fail by itself.
    /// </summary>
    static void OpenState(GameManager m, char name, bool reset)
    {
        switch (name)
        {
            case 'A': m.OpenState<State_A>(reset); break;
            case 'B': m.OpenState<State_B>(reset); break;
            default: m.OpenState<State_C>(reset); break;
        }
    }

    static GameState? OpenPopup(GameManager m, char name) => name switch
    {
        'A' => m.OpenPopup<Popup_A>(),
        'B' => m.OpenPopup<Popup_B>(),
        _ => m.OpenPopup<Popup_C>(),
    };

    // steps: "A" opens State_A, "!A" opens it with resetStack, "<" is CloseCurrentState
    [Theory]
    [InlineData("A B C", "C B A")]
    [InlineData("A A", "A")]
    [InlineData("A B A", "A B A")]
    [InlineData("A B B", "B A")]
    [InlineData("A B C !A", "A")]
    [InlineData("A B C !A <", "A")]
    [InlineData("A B C <", "B A")]
    [InlineData("A B C < < <", "A")]
    [InlineData("A <", "A")]
    [InlineData("A B < C", "C A")]
    public void StateHistory_FollowsOpensAndCloses(string steps, string history)
    {
        // Only a repeat of the current state collapses: "A B B" leaves "B A", while "A B A" keeps
        // all three entries. The last state cannot be closed, so "A <" and the surplus closes in
        // "A B C < < <" both end at "A".
        using var f = new ScreenFixture(AllScreens);
        foreach (var step in steps.Split(' '))
        {
            // The letter is the last character and the flag the first: "!A" gives 'A' with reset
            // true, while "A" gives 'A' with reset false.
            if (step == "<") f.Manager.CloseCurrentState();
            else OpenState(f.Manager, step[^1], step[0] == '!');
        }
        Assert.Equal(history, History(f.Manager));
        // The history stores types and CurrentState is an object, so the two could drift apart;
        // the top entry must match the live state in type and in name.
        Assert.Equal(f.Manager.typeStack[0], f.Manager.CurrentState!.GetType());
        Assert.Equal(f.Manager.typeStack[0].Name, f.Manager.CurrentState.Name);

        // Waits just beyond the longest hide, so every replaced or closed state must be gone and
        // the current one is the only GameState left, however many steps ran.
        f.Host.StepSeconds(ScreenFixture.ExitDelay + UiShowHide.HideWait + 0.1f);
        var live = SceneObject.FindObjectsByType<GameState>();
        Assert.Equal([f.Manager.CurrentState], live);
    }

    [Fact]
    public void OpenState_SameType_ReplacesTheObjectAfterItsHideTime()
    {
        using var f = new ScreenFixture(AllScreens);
        var first = f.Manager.OpenState<State_A>()!;
        var second = f.Manager.OpenState<State_A>()!;

        Assert.NotSame(first, second);
        Assert.Equal("A", History(f.Manager));
        // Looks at both sides of the deadline: this step stops 0.1 seconds before it, and the next
        // 0.2 seconds end 0.1 after it.
        f.Host.StepSeconds(ScreenFixture.ExitDelay + UiShowHide.HideWait - 0.1f);
        Assert.True(first.IsAlive, "the old state stays while its exit plays");
        f.Host.StepSeconds(0.2f);
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
    }

    // steps: "+A" opens Popup_A, "-" closes the top, "*" closes all, "xB" closes that popup wherever it stands
    [Theory]
    [InlineData("+A +B +C -", "B A", 2)]
    [InlineData("+A +B +C *", "", 0)]
    [InlineData("+A +B +C xB", "C A", 2)]
    [InlineData("+A +B +C xA", "C B", 2)]
    [InlineData("+A -", "", 0)]
    [InlineData("-", "", 0)]
    [InlineData("+A +B xC", "B A", 2)]
    public void PopupStack_FollowsOpensAndCloses(string steps, string stack, int lastCount)
    {
        using var f = new ScreenFixture(AllScreens);
        f.Manager.OpenState<State_A>();
        // Each script contains a closing step that overwrites the -1, so a leftover -1 would mean
        // that no close ran.
        var count = -1;
        foreach (var step in steps.Split(' '))
        {
            switch (step[0])
            {
                case '+': OpenPopup(f.Manager, step[1]); break;
                // The parameterless ClosePopup returns how many popups remain: 2 after closing the
                // top of three, and 0 on an empty stack.
                case '-': count = f.Manager.ClosePopup(); break;
                case '*': count = f.Manager.ClosePopup(true); break;
                default:
                    // A popup that is not open gives a null target, as in "+A +B xC"; ClosePopup
                    // must then return false and leave both popups in place.
                    var target = f.Manager.stateStack.FirstOrDefault(p => p.GetType().Name.EndsWith(step[1]));
                    var closed = f.Manager.ClosePopup(target);
                    Assert.Equal(target != null, closed);
                    count = f.Manager.stateStack.Count;
                    break;
            }
        }
        Assert.Equal(stack, Popups(f.Manager));
        Assert.Equal(lastCount, count);
        Assert.Equal(f.Manager.stateStack.FirstOrDefault(), f.Manager.CurrentPopup);
        // Popups must not touch the state history, whatever was opened or closed above.
        Assert.Equal("A", History(f.Manager));
    }

    [Fact]
    public void BackKey_ReachesOnlyTheTopmostScreen()
    {
        using var f = new ScreenFixture(AllScreens);
        f.Manager.OpenState<State_A>();
        f.Manager.OpenState<State_B>();
        var lower = f.Manager.OpenPopup<Popup_A>()!;
        var upper = f.Manager.OpenPopup<Popup_B>()!;
        var raised = new List<GameState>();
        // The handler receives the screen that the back press uncovered, not the one that closed:
        // closing the upper popup raises the event with the lower one.
        f.Manager.OnBackButton += raised.Add;

        f.Host.PressKey(KeyCode.Escape);
        f.Host.Step();
        Assert.Equal("A", Popups(f.Manager));
        Assert.Equal([lower], raised);

        // A second frame without a new press must close nothing more, so one press counts once.
        f.Host.Step();
        Assert.Equal("A", Popups(f.Manager));

        f.Host.PressKey(KeyCode.Escape);
        f.Host.Step();
        Assert.Equal("", Popups(f.Manager));
        Assert.Equal("B A", History(f.Manager));

        f.Host.Step();
        f.Host.PressKey(KeyCode.Escape);
        // With no popup left, the press goes to State_B, and going back makes State_A current;
        // that is the third event in all.
        f.Host.Step();
        Assert.Equal("A", History(f.Manager));
        Assert.IsType<State_A>(raised[^1]);
        Assert.Equal(3, raised.Count);
        // The closed popup may still exist while its hide plays; only finding it alive and still
        // on the stack fails.
        Assert.False(upper.IsAlive && f.Manager.stateStack.Contains(upper));
    }

    [Fact]
    public void BackKey_OnAPopupThatIgnoresIt_LeavesEverythingOpen()
    {
        using var f = new ScreenFixture(AllScreens);
        f.Manager.OpenState<State_A>();
        f.Manager.OpenPopup<Popup_A>();
        f.Manager.OpenPopup<Popup_Stubborn>();

        // The stubborn popup is on top and keeps itself open, and the press must not fall through
        // to Popup_A below it.
        f.Host.PressKey(KeyCode.Escape);
        f.Host.Step();

        Assert.Equal("n A", Popups(f.Manager));
    }

    [Fact]
    public void Back_WithAScreenNeitherOpenNorCurrent_ChangesNothing()
    {
        using var f = new ScreenFixture(AllScreens);
        f.Manager.OpenState<State_A>();
        var popup = f.Manager.OpenPopup<Popup_A>()!;
        // Closing first leaves a popup that is neither on the stack nor current, the stale
        // reference that Back must ignore just as it ignores null.
        f.Manager.ClosePopup(popup);
        var raised = 0;
        f.Manager.OnBackButton += _ => raised++;

        f.Manager.Back(popup);
        f.Manager.Back(null);

        Assert.Equal(0, raised);
        Assert.False(f.Manager.ClosePopup(popup));
        Assert.Equal("A", History(f.Manager));
    }

    [Fact]
    public void MissingTemplate_LogsAndLeavesEveryStackAlone()
    {
        using var f = new ScreenFixture(AllScreens);
        var state = f.Manager.OpenState<State_A>();
        f.Manager.OpenPopup<Popup_A>();
        var opened = 0;
        // Subscribes after the two successful opens, so the counter sees only the failing ones and
        // must stay at zero.
        f.Manager.OnOpenState += _ => opened++;
        using var log = Log.Capture();

        Assert.Null(f.Manager.OpenPopup<Popup_Missing>());
        Assert.Null(f.Manager.OpenState<Popup_Missing>());

        Assert.True(log.Contains(LogLevel.Error, "game could not find Popup_Missing"));
        Assert.Equal("A", History(f.Manager));
        Assert.Equal("A", Popups(f.Manager));
        Assert.Same(state, f.Manager.CurrentState);
        Assert.Equal(0, opened);
    }

    [Fact]
    public void GoingBack_ToAStateWhoseTemplateIsGone_KeepsTheCurrentState()
    {
        using var f = new ScreenFixture(AllScreens);
        f.Manager.OpenState<State_A>();
        var b = f.Manager.OpenState<State_B>();
        // Going back builds the earlier state anew from its template, so deleting that file makes
        // the return fail after State_B has been opened normally.
        File.Delete(Path.Combine(Resources.Root, "Menus", "State_A.json"));
        Resources.Root = Resources.Root; // drops the cached template
        using var log = Log.Capture();

        Assert.Same(b, f.Manager.CloseCurrentState());

        Assert.True(log.Contains(LogLevel.Error, "game could not find State_A"));
        Assert.Equal("B A", History(f.Manager));
        f.Host.StepSeconds(1f);
        Assert.True(b!.IsAlive);
    }

    [Fact]
    public void OpenedScreens_AreAttachedUnderTheCanvas_AndAnnounced()
    {
        using var f = new ScreenFixture(AllScreens);
        var opened = new List<GameState>();
        // States and popups both announce themselves through OnOpenState, in the order they open.
        f.Manager.OnOpenState += opened.Add;

        var state = f.Manager.OpenState<State_A>()!;
        var popup = f.Manager.OpenPopup<Popup_A>()!;

        Assert.Equal([state, popup], opened);
        Assert.Same(f.Manager.Canvas!.Transform, state.Transform.Parent);
        Assert.Same(f.Manager.Canvas.Transform, popup.Transform.Parent);
        Assert.Equal("Popup_A", popup.Name);
    }

    [Fact]
    public void ClosedPopup_WhilePaused_IsStillDestroyedInRealTime()
    {
        using var f = new ScreenFixture(AllScreens);
        f.Manager.OpenState<State_A>();
        var popup = f.Manager.OpenPopup<Popup_A>()!;
        // Scaled time now stands still, so the popup can only disappear if its destruction counts
        // real seconds.
        Time.TimeScale = 0f;

        f.Manager.ClosePopup(popup);
        f.Host.StepSeconds(ScreenFixture.ExitDelay + UiShowHide.HideWait + 0.1f);

        Assert.False(popup.IsAlive);
    }

    [Fact]
    public void Game_IsOneManager_FoundOrMadeOnce()
    {
        using var host = new HeadlessHost();
        // No fixture is used here: the first read of Game in a bare host must supply a manager
        // with a canvas and no screens, and the second read must return the same one.
        var made = GameManager.Game;
        Assert.Same(made, GameManager.Game);
        Assert.Equal("Game", made.Name);
        Assert.True(made.IsEmpty);
        Assert.NotNull(made.Canvas);
    }
}
