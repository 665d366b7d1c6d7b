/*
 * Checks how a UI text label measures, wraps, aligns, truncates and draws itself. Each test opens
 * its own headless UiFixture, makes a label through the shared helper and reads either the label's
 * layout values or the draw list gathered from the scene. Expected widths are measured with the
 * same font the label uses, so no glyph width is written down here. On the default 1080×1920
 * screen one canvas unit is one pixel; the outline test halves the screen to bring the canvas
 * scale into play.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

using Text = Engine.Text;

public class TextTests
{
    static readonly Font Bold = Font.FromFile(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Fonts", "Quicksand-Bold.ttf"));

    /// <summary>
    /// Builds a label centred at (540, 960), the middle of the default canvas. The font and size
    /// are set here because the expected widths are measured with the same pair.
    /// </summary>
    static Text Label(UiFixture ui, string value, Vector2 size, int fontSize = 46)
    {
        var rt = ui.Box("label", new(540, 960), size);
        var t = ui.Add<Text>(rt);
        t.Font = Bold;
        t.FontSize = fontSize;
        t.Value = value;
        return t;
    }

    [Fact]
    public void PreferredSize_IsTheMeasuredTextAndWrapsToTheWidth()
    {
        using var ui = new UiFixture();
        var t = Label(ui, "Play again now", new(2000, 100), 60);
        Assert.Equal(Bold.MeasureText("Play again now", 60).X, t.PreferredWidth);
        Assert.Equal(60, t.PreferredHeight);
        float againWidth = Bold.MeasureText("Play again", 60).X;
        // One unit more than "Play again" needs leaves no room for " now", so the break falls at
        // the second space. That space belongs to neither line.
        t.RectTransform.SizeDelta = new Vector2(againWidth + 1, 100);
        Assert.Equal(["Play again", "now"], Enumerable.Range(0, t.Lines.Count).Select(i => t.GetLineText(i)));
        // Height is the line count times the font size: 2 × 60 = 120.
        Assert.Equal(120, t.PreferredHeight);
    }

    [Fact]
    public void ContentSizeFitter_SizesALabelToItsText()
    {
        using var ui = new UiFixture();
        // The 10×10 box is far smaller than the text, so the size checked below can only come from
        // the fitter.
        var t = Label(ui, "Gems 120", new(10, 10), 72);
        var fitter = ui.Add<ContentSizeFitter>(t.RectTransform);
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(Bold.MeasureText("Gems 120", 72).X, 72), t.RectTransform.Rect.Size);
        // Changing only the text must be enough to make the next canvas update fit the box again.
        t.Value = "Gems 1200";
        Canvas.ForceUpdateCanvases();
        Assert.Equal(Bold.MeasureText("Gems 1200", 72).X, t.RectTransform.Rect.width, 3);
    }

    // Alignment places the line box inside a 600x300 rect centred at (540, 960): x range 240..840, y 810..1110.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 240, 1110)]
    [InlineData(TextAnchor.MiddleCenter, -1, 960 + 23)]
    [InlineData(TextAnchor.LowerRight, -2, 810 + 46)]
    public void Alignment_PositionsTheLine(TextAnchor anchor, float x, float top)
    {
        using var ui = new UiFixture();
        var t = Label(ui, "Level 7", new(600, 300));
        t.Alignment = anchor;
        float w = Bold.MeasureText("Level 7", 46).X;
        // The row's x can't hold a measured width, so -1 stands for centred (540 - w / 2) and -2
        // for right-aligned (840 - w); other values are used as they are.
        float expectedX = x == -1 ? 540 - w / 2 : x == -2 ? 840 - w : x;
        var list = new UiDrawList();
        UiTraversal.CollectDrawables(list);
        var item = Assert.Single(list.Items.ToArray());
        Assert.Equal(UiDrawKind.Text, item.Kind);
        Assert.Equal("Level 7", item.Text);
        Assert.Equal(expectedX, item.Position.X, 3);
        Assert.Equal(top, item.Position.Y, 3);
        Assert.Equal(46, item.FontSize);
    }

    /// <summary>
    /// A line counts when the total height up to it fits. Two 46-unit lines take 92 of 100, while a
    /// third would need 138. Scale counts too: 2 × 46 × 1.2 = 110.4 leaves one line in 100. The
    /// first line stays even when too tall, as with 260 × 1.2 = 312 in a box of 300.
    /// </summary>
    [Theory]
    // text, box height, font size, size scale (large text), wrap mode, lines drawn
    [InlineData("one\ntwo\nthree", 100, 46, 1f, VerticalWrapMode.Truncate, 2)]
    [InlineData("one\ntwo\nthree", 100, 46, 1f, VerticalWrapMode.Overflow, 3)]
    [InlineData("AD", 300, 260, 1.2f, VerticalWrapMode.Truncate, 1)]
    [InlineData("Level failed", 40, 46, 1f, VerticalWrapMode.Truncate, 1)]
    [InlineData("one\ntwo", 100, 46, 1.2f, VerticalWrapMode.Truncate, 1)]
    public void VerticalOverflow_TruncatesLinesThatDoNotFit_ButNeverTheFirst(string value, float height, int fontSize, float scale, VerticalWrapMode mode, int drawn)
    {
        using var ui = new UiFixture();
        try
        {
            // The scale is set on the type, not on the label, so the finally block puts it back
            // even when the assertion fails, and does so before the fixture is disposed.
            Text.SizeScale = scale;
            var t = Label(ui, value, new(700, height), fontSize);
            t.VerticalOverflow = mode;
            Assert.Equal(drawn, t.VisibleLineCount);
        }
        finally
        {
            Text.SizeScale = 1f;
        }
    }

    [Fact]
    public void Outline_DrawsFourCopiesBeneathTheText_ScaledWithTheCanvas()
    {
        // Half the 1080×1920 reference size in both directions gives a canvas scale of 0.5.
        using var ui = new UiFixture(540, 960);
        var t = Label(ui, "Win", new(600, 100));
        var outline = ui.Add<Outline>(t.RectTransform);
        outline.EffectDistance = new Vector2(4, -4);
        outline.EffectColor = Color.Black;
        var list = new UiDrawList();
        UiTraversal.CollectDrawables(list);
        var items = list.Items.ToArray();
        // Items are in drawing order: the four outline copies come first, so the text at index 4
        // is painted over them.
        Assert.Equal(5, items.Length);
        Assert.All(items[..4], i => Assert.Equal(Color.Black, i.Color));
        Assert.Equal(Color.White, items[4].Color);
        Assert.Equal(items[4].Position + new Vector2(2, -2), items[0].Position);   // 4 units at scale 0.5
        Assert.Equal(23, items[4].FontSize);
    }

    [Fact]
    public void CanvasGroupAlpha_MultipliesIntoTheDrawColour()
    {
        using var ui = new UiFixture();
        var t = Label(ui, "Fade", new(600, 100));
        t.Color = new Color(1, 1, 1, 0.8f);
        // The group sits on the canvas, above the label, so its alpha must reach down the
        // hierarchy: 0.8 × 0.5 = 0.4.
        ui.Add<CanvasGroup>(ui.Canvas.RectTransform).Alpha = 0.5f;
        var list = new UiDrawList();
        UiTraversal.CollectDrawables(list);
        Assert.Equal(0.4f, list[0].Color.a, 4);
    }
}
