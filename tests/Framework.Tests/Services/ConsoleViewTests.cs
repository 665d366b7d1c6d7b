/*
 * Checks the console's view: which lines have labels, when scrolling follows new lines, and what
 * the buttons do. The constructor enables the console and steps three frames, which creates the
 * view object and delivers the start line. Tests then use Feed to log messages and run the frames
 * they need, and compare the static Console state with the scroll box.
 */
using System.Numerics;
using Engine;
using Vardek;

namespace Framework.Tests.Services;

using Console = Vardek.Console;
using Core = Vardek.Core;

public class ConsoleViewTests : ServicesTestBase
{
    public ConsoleViewTests()
    {
        Console.Enabled = true;
        Host.Step(3);
        View = SceneObject.FindAnyObjectByType<Console>()!;
    }

    Console View { get; }

    RectTransform Content => View.scrollbox!.Content!;

    float ViewportHeight => View.scrollbox!.Viewport!.Rect.height;

    /// <summary>
    /// A message takes three frames to arrive, and three more are added as a margin: 5 lines run 18
    /// frames.
    /// </summary>
    void Feed(int lines, string prefix = "line")
    {
        for (int i = 0; i < lines; i++) Log.Info(prefix + " " + i);
        Host.Step(3 * (lines + 1));
    }

    [Fact]
    public void Template_WiresItsParts_AndDropsTheCommandInput()
    {
        Assert.NotNull(View.scrollbox);
        Assert.NotNull(View.fpsLabel);
        // The field may still point to a destroyed object, so null and not alive both count as
        // dropped.
        Assert.True(View.userInput == null || !View.userInput.IsAlive);
        Assert.True(View.runButton == null || !View.runButton.IsAlive);
        Assert.NotNull(EventSystem.Current);
        Assert.True(View.SceneObject.GetComponent<Canvas>()!.SortingOrder > 1000);
        Host.StepSeconds(1f);
        Assert.StartsWith("Ver: ", View.infoLabel!.Value, StringComparison.Ordinal);
        Assert.StartsWith("GPU Memory: ", View.systemInfo!.Value, StringComparison.Ordinal);
        Assert.StartsWith("FPS:\n", View.fpsLabel!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void ManyLines_GetLabelsOnlyWhileInView()
    {
        Feed(300);
        float lineHeight = Console.Lines[1].height;
        Assert.InRange(lineHeight, 20f, 80f);
        // Whole lines that fit, plus two for lines cut off at the top and bottom edges.
        int fits = (int)(ViewportHeight / lineHeight) + 2;
        Assert.InRange(Console.LabelCount, 1, fits);
        Assert.InRange(Content.GetComponentsInChildren<Text>().Length, 1, fits + 1); // + the hidden line template
        Assert.Equal("line 299", Console.Lines[^1].visual?.Value); // following the bottom
        Assert.Null(Console.Lines[5].visual);
    }

    [Fact]
    public void ScrolledUp_NewLinesDoNotMoveTheView_AtTheBottomTheyDo()
    {
        Feed(100);
        Content.AnchoredPosition = new Vector2(0, 0);
        Feed(5, "more");
        Assert.Equal(0f, Content.AnchoredPosition.Y);
        Assert.NotNull(Console.Lines[1].visual);

        // The bottom is the content height less the viewport height. Standing there makes the view
        // follow new lines, whereas at 0 it stayed put.
        Content.AnchoredPosition = new Vector2(0, Console.ContentHeight - ViewportHeight);
        Feed(5, "last");
        Assert.Equal(Console.ContentHeight - ViewportHeight, Content.AnchoredPosition.Y, 2);
        Assert.Equal("last 4", Console.Lines[^1].visual?.Value);
    }

    [Fact]
    public void Buttons_ClearAndSave()
    {
        Feed(3);
        View.savelogButton!.Press();
        Assert.Single(Device.Shared);
        View.clearButton!.Press();
        Assert.Empty(Console.Lines);
        // Clearing also has to bring the scroll position back to the top, since the old offset
        // would lie beyond the emptied content.
        Assert.Equal(0f, Content.AnchoredPosition.Y);
        Host.Step(3);
        Assert.Equal(Console.Lines.Count, Console.LabelCount); // only the "Saved to" line came in since
    }
}
