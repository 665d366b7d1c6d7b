/*
 * Drives an AdCallbackSlot through fixed sequences of ad events and checks, in order, what the
 * registered callbacks heard. A test hands the slot a set of callbacks with Begin, then calls the
 * slot's event methods directly. Answers collects a tagged entry for each callback that runs, and
 * the entries joined with commas must equal the expected text, so an extra, missing or misplaced
 * call fails the test.
 */
using Engine;

namespace Platform.Tests.Ads;

public class AdCallbackSlotTests
{
    sealed class Answers
    {
        public readonly List<string> Got = new();
        /// <summary>
        /// Sets made here share one list; the tag shows which set was called, so a call to a
        /// replaced set would appear as "first:opened".
        /// </summary>
        public AdShowCallbacks Callbacks(string tag) => new()
        {
            Opened = () => Got.Add(tag + ":opened"),
            Closed = () => Got.Add(tag + ":closed"),
            Rewarded = () => Got.Add(tag + ":rewarded"),
            Error = () => Got.Add(tag + ":error"),
        };
    }

    // Each script: the slot's calls in order; the result: what the callbacks heard.
    [Theory]
    [InlineData("open,close", "a:opened,a:closed")]
    [InlineData("open,open,reward", "a:opened,a:rewarded")]
    [InlineData("open,reward,close,error", "a:opened,a:rewarded")]
    [InlineData("error,open,close", "a:error")]
    [InlineData("loadfail,close", "a:error")]
    [InlineData("open,loadfail,reward", "a:opened,a:rewarded")]
    public void OneSet_EachRequestGetsAtMostOneEnd(string script, string expected)
    {
        var answers = new Answers();
        var slot = new AdCallbackSlot();
        slot.Begin(AdKind.Rewarded, answers.Callbacks("a"));
        foreach (var step in script.Split(','))
        {
            switch (step)
            {
                case "open": slot.Opened(); break;
                case "close": slot.Closed(); break;
                case "reward": slot.Rewarded(); break;
                case "error": slot.Error(); break;
                case "loadfail": slot.LoadFailed(); break;
            }
        }
        Assert.Equal(expected, string.Join(",", answers.Got));
    }

    [Fact]
    public void NewRequest_ReplacesThePendingSet()
    {
        var answers = new Answers();
        var slot = new AdCallbackSlot();
        slot.Begin(AdKind.Interstitial, answers.Callbacks("first"));
        slot.Begin(AdKind.Rewarded, answers.Callbacks("second"));
        slot.Opened();
        slot.Rewarded();
        Assert.Equal("second:opened,second:rewarded", string.Join(",", answers.Got));
        // The reward alone ends the request: nothing is pending although Closed was not called.
        Assert.False(slot.IsPending);
    }
}
