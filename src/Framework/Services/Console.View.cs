/*
 * Shows the console's log in a scroll view, with labels only for the lines in view, so a long
 * history costs few text objects. SetUpView takes the first child of the scroll content as
 * template and gives the history a way to measure lines with it; Relayout then sizes the content
 * from the history's total height, and CullLines moves labels between lines as the view scrolls.
 * The shown range holds indexes into the history's list, so ReleaseLabels must run before lines
 * are removed from it.
 */
using System.Numerics;
using Engine;

namespace Vardek;

public sealed partial class Console
{
    public sealed partial class LogText
    {
        /// <summary>The label showing this line, only while it is in view.</summary>
        public Text? visual;
    }

    // Pixels the view may sit above the bottom and still count as following new lines.
    const float FollowSlack = 10f;
    const float EmptyContentHeight = 10f;

    public Button? clearButton;
    public Button? savelogButton;
    /// <summary>Switches debug mode off, which takes the console away.</summary>
    public Button? offButton;

    /// <summary>What the off button does: the game switches its debug mode off (set by the configuration); else the console just closes.</summary>
    public static Action? OnSwitchOff { get => State.switchOff; set => State.switchOff = value; }
    public Text? infoLabel;
    public Text? systemInfo;
    public Text? fpsLabel;
    /// <summary>The scroll view; the first child of its content is the template of every line.</summary>
    public ScrollRect? scrollbox;
    public InputField? userInput;
    public Button? runButton;

    Text? _textVisual;
    // The lines that hold labels are always one run of the list: [shownFirst, shownLast].
    int _shownFirst, _shownLast = -1;
    /// <summary>
    /// Deactivated labels waiting for reuse; they stay children of the scroll content.
    /// </summary>
    readonly Stack<Text> _labelPool = new();
    Func<string, float>? _measureWithLabel;

    /// <summary>Labels currently showing lines in this game's console (tests and benchmarks).</summary>
    public static int LabelCount => PerGame.Find<History>()?.instance is { } console ? console._shownLast - console._shownFirst + 1 : 0;

    partial void SetUpView()
    {
        if (EventSystem.Current == null)
        {
            // Kept under the console so its buttons keep working across scene loads.
            var events = new SceneObject("EventSystem");
            events.Transform.SetParent(Transform, false);
            events.AddComponent<EventSystem>();
        }
        var content = scrollbox?.Content;
        if (content != null && content.ChildCount > 0 && content.GetChild(0).GetComponent<Text>() is { } line)
        {
            _textVisual = line;
            line.Value = string.Empty;
            line.RaycastTarget = false;
            // Applies to lines added from now on; lines already in the history keep the height
            // they were measured with.
            _history.measure = _measureWithLabel ??= MeasureWithLabel;
        }
        else if (scrollbox != null) Log.Warning("Console: the scroll view has no line label; lines are laid out by estimate");
        savelogButton?.onClick.AddListener(() => SaveLog());
        clearButton?.onClick.AddListener(Clear);
        offButton?.onClick.AddListener(SwitchOff);
        if (runButton != null) Destroy(runButton.SceneObject);
        if (userInput != null) Destroy(userInput.SceneObject);
        // The history outlives a console, so its lines may still point at labels of an earlier
        // one; they are forgotten before this view shows any.
        ResetShown();
        Relayout();
    }

    void SwitchOff()
    {
        // Looked up at the click, so an action set after the view was built still counts.
        if (_history.switchOff is { } off) off();
        else Enabled = false;
    }

    partial void TearDownView()
    {
        ResetShown();
        _labelPool.Clear();
        if (_textVisual != null && _textVisual.Transform.IsChildOf(Transform)) _textVisual = null;
        // The installed delegate refers to this console, while the history lives on and goes on
        // measuring new lines.
        _history.measure = FallbackHeight;
    }

    partial void ShowFps()
    {
        if (fpsLabel == null) return;
        fpsLabel.Value = FpsText(_history.fps);
        fpsLabel.Color = _history.fpsColor;
    }

    partial void ShowInfo(string info, string system)
    {
        if (infoLabel != null) infoLabel.Value = info;
        if (systemInfo != null) systemInfo.Value = system;
    }

    partial void Relayout()
    {
        var content = scrollbox?.Content;
        if (content == null) return;
        // Read before the resize, because following is judged against the old height. With an old
        // height of 500 and a viewport of 200, a scroll of 295 gives 500 - 295 - 10 = 195, so the
        // view moves to the new bottom; a scroll of 280 gives 210 and the view stays put.
        float before = content.SizeDelta.Y, scrolled = content.AnchoredPosition.Y, viewport = ViewportHeight();
        var height = _history.contentHeight;
        content.SizeDelta = new Vector2(content.SizeDelta.X, Math.Max(height, EmptyContentHeight));
        if (before - scrolled - FollowSlack <= viewport)
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, Math.Max(0f, height - viewport));
    }

    /// <summary>Labels exactly the lines in view, reusing labels of lines that left it.</summary>
    partial void CullLines()
    {
        var content = scrollbox?.Content;
        if (content == null || _textVisual == null) return;
        var lines = _history.lines;
        float from = content.AnchoredPosition.Y, to = from + ViewportHeight();
        int first = FirstBelow(lines, from), last = first - 1;
        while (last + 1 < lines.Count && -lines[last + 1].top <= to) last++;

        // Releasing comes before showing, so labels that just left the view can be reused in the
        // same pass.
        for (int i = _shownFirst; i <= _shownLast; i++)
            if (i < first || i > last) Release(lines[i]);
        for (int i = first; i <= last; i++)
            if (lines[i].visual == null) Show(lines[i], content);
        (_shownFirst, _shownLast) = first <= last ? (first, last) : (0, -1);
    }

    partial void OnCleared()
    {
        var content = scrollbox?.Content;
        if (content == null) return;
        content.SizeDelta = new Vector2(content.SizeDelta.X, EmptyContentHeight);
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0f);
    }

    partial void RelabelRepeat(LogText line)
    {
        // A line out of view keeps its old height and picks up the new count when it is next
        // shown.
        if (line.visual == null) return;
        line.visual.Value = line.ShownText;
        float height = line.visual.PreferredHeight;
        // Only right for the newest line: no line lies below it whose top would have to move, and
        // the next one added takes its top from the corrected total.
        _history.contentHeight += height - line.height;
        line.height = height;
        Place(line.visual, line);
    }

    partial void ReleaseLabels()
    {
        var lines = _history.lines;
        for (int i = _shownFirst; i <= _shownLast && i < lines.Count; i++) Release(lines[i]);
        ResetShown();
    }

    /// <summary>The first line whose bottom reaches below the given depth (tops only ever go down).</summary>
    static int FirstBelow(List<LogText> lines, float depth)
    {
        // Binary search, valid because bottoms never decrease along the list. A bottom exactly at
        // the depth counts as reaching it; the result is the line count when no line does.
        int lo = 0, hi = lines.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var line = lines[mid];
            if (-line.top + line.height < depth) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    float ViewportHeight()
    {
        var view = scrollbox?.Viewport ?? scrollbox?.Transform as RectTransform;
        return view?.Rect.height ?? 0f;
    }

    void Show(LogText line, RectTransform content)
    {
        Text label;
        if (_labelPool.Count > 0)
        {
            label = _labelPool.Pop();
            label.SceneObject.SetActive(true);
        }
        else label = Instantiate(_textVisual!, content);
        label.Value = line.ShownText;
        label.Color = line.color;
        Place(label, line);
        line.visual = label;
    }

    void Release(LogText line)
    {
        var label = line.visual;
        line.visual = null;
        // The line lets go of its label in either case, but a destroyed label is not pooled.
        if (label == null || !label.IsAlive) return;
        label.SceneObject.SetActive(false);
        _labelPool.Push(label);
    }

    static void Place(Text label, LogText line)
    {
        var rect = (RectTransform)label.Transform;
        // Only the vertical position and height change; the horizontal ones stay as the template
        // set them.
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, line.top);
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, line.height);
    }

    void ResetShown()
    {
        // Clears the whole list, not just the shown range, since that range says nothing of labels
        // left by another console. Labels are neither hidden nor pooled here.
        foreach (var line in _history.lines) line.visual = null;
        (_shownFirst, _shownLast) = (0, -1);
    }

    float MeasureWithLabel(string text)
    {
        var label = _textVisual;
        if (label == null || !label.IsAlive) return FallbackHeight(text);
        label.Value = text;
        float height = label.PreferredHeight;
        // Emptied again because the template itself sits in the content and would show the
        // measured text.
        label.Value = string.Empty;
        return height;
    }
}
