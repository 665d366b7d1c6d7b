/*
 * Shows the console's log through a small set of labels, so that thousands of lines need only as
 * many labels as fit in view. SetUpView takes the template label and installs it as the measure
 * for new lines. After that, Relayout fits the content to the log's height and CullLines moves
 * labels to the lines in view, passing spare ones through a pool. The shown range holds indices
 * into the static line list, so labels must be released before lines are removed from it.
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
    public static Action? OnSwitchOff { get; set; }
    public Text? infoLabel;
    public Text? systemInfo;
    public Text? fpsLabel;
    /// <summary>The scroll view; the first child of its content is the template of every line.</summary>
    public ScrollRect? scrollbox;
    public InputField? userInput;
    public Button? runButton;

    /// <summary>
    /// Template that Show copies and MeasureWithLabel writes into; while it is null, CullLines
    /// shows nothing.
    /// </summary>
    static Text? _textVisual;
    // The lines that hold labels are always one run of the list: [shownFirst, shownLast].
    static int _shownFirst, _shownLast = -1;
    /// <summary>
    /// Inactive labels waiting for reuse; Release fills it and Show empties it before making a new
    /// copy.
    /// </summary>
    static readonly Stack<Text> LabelPool = new();

    /// <summary>Labels currently showing lines (tests and benchmarks).</summary>
    public static int LabelCount => _shownLast - _shownFirst + 1;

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
            // From here on AddLine gets real label heights instead of 40 per text line.
            _measure = MeasureWithLabel;
        }
        else if (scrollbox != null) Log.Warning("Console: the scroll view has no line label; lines are laid out by estimate");
        savelogButton?.onClick.AddListener(() => SaveLog());
        clearButton?.onClick.AddListener(Clear);
        offButton?.onClick.AddListener(SwitchOff);
        if (runButton != null) Destroy(runButton.SceneObject);
        if (userInput != null) Destroy(userInput.SceneObject);
        // Lines outlive a console, so labels left from an earlier one are forgotten before the
        // kept lines are laid out.
        ResetShown();
        Relayout();
    }

    static void SwitchOff()
    {
        if (OnSwitchOff != null) OnSwitchOff();
        else Enabled = false;
    }

    partial void TearDownView()
    {
        ResetShown();
        LabelPool.Clear();
        // Dropped only when it sits under this console, so a template belonging to another one
        // stays.
        if (_textVisual != null && _textVisual.Transform.IsChildOf(Transform)) _textVisual = null;
        _measure = FallbackHeight;
    }

    partial void ShowFps()
    {
        if (fpsLabel == null) return;
        fpsLabel.Value = FpsText(Fps);
        fpsLabel.Color = FpsColor;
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
        // Read before the resize, because whether the view was at the bottom depends on the old
        // height.
        float before = content.SizeDelta.Y, scrolled = content.AnchoredPosition.Y, viewport = ViewportHeight();
        content.SizeDelta = new Vector2(content.SizeDelta.X, Math.Max(_contentHeight, EmptyContentHeight));
        // With an old height of 1000 and a viewport of 400, a scroll of 595 gives 395 and follows
        // new lines; 580 gives 410 and stays where the reader left it.
        if (before - scrolled - FollowSlack <= viewport)
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, Math.Max(0f, _contentHeight - viewport));
    }

    /// <summary>Labels exactly the lines in view, reusing labels of lines that left it.</summary>
    partial void CullLines()
    {
        var content = scrollbox?.Content;
        if (content == null || _textVisual == null) return;
        float from = content.AnchoredPosition.Y, to = from + ViewportHeight();
        // Starting last one before first leaves an empty range when no line is in view.
        int first = FirstBelow(from), last = first - 1;
        while (last + 1 < TextList.Count && -TextList[last + 1].top <= to) last++;

        // Releasing comes before showing, so labels that just left the view are reused in this
        // same pass.
        for (int i = _shownFirst; i <= _shownLast; i++)
            if (i < first || i > last) Release(TextList[i]);
        for (int i = first; i <= last; i++)
            if (TextList[i].visual == null) Show(TextList[i], content);
        (_shownFirst, _shownLast) = first <= last ? (first, last) : (0, -1);
    }

    partial void OnCleared()
    {
        var content = scrollbox?.Content;
        if (content == null) return;
        content.SizeDelta = new Vector2(content.SizeDelta.X, EmptyContentHeight);
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0f);
    }

    /// <summary>
    /// AddLine passes only the newest line, so a changed height moves no other line and just
    /// adjusts the total. A line without a label keeps its height, and Show writes its count later.
    /// </summary>
    static partial void RelabelRepeat(LogText line)
    {
        if (line.visual == null) return;
        line.visual.Value = line.ShownText;
        float height = line.visual.PreferredHeight;
        _contentHeight += height - line.height;
        line.height = height;
        Place(line.visual, line);
    }

    static partial void ReleaseLabels()
    {
        for (int i = _shownFirst; i <= _shownLast && i < TextList.Count; i++) Release(TextList[i]);
        ResetShown();
    }

    static partial void ResetViewForTests()
    {
        ResetShown();
        LabelPool.Clear();
        _textVisual = null;
    }

    /// <summary>The first line whose bottom reaches below the given depth (tops only ever go down).</summary>
    static int FirstBelow(float depth)
    {
        int lo = 0, hi = TextList.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var line = TextList[mid];
            if (-line.top + line.height < depth) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    float ViewportHeight()
    {
        var view = scrollbox?.Viewport ?? scrollbox?.Transform as RectTransform;
        return view?.Rect.height ?? 0f;
    }

    static void Show(LogText line, RectTransform content)
    {
        Text label;
        if (LabelPool.Count > 0)
        {
            label = LabelPool.Pop();
            label.SceneObject.SetActive(true);
        }
        else label = Instantiate(_textVisual!, content);
        label.Value = line.ShownText;
        label.Color = line.color;
        Place(label, line);
        line.visual = label;
    }

    static void Release(LogText line)
    {
        var label = line.visual;
        line.visual = null;
        // A label destroyed with its console must not enter the pool, where Show would hand it out
        // again.
        if (label == null || !label.IsAlive) return;
        label.SceneObject.SetActive(false);
        LabelPool.Push(label);
    }

    static void Place(Text label, LogText line)
    {
        var rect = (RectTransform)label.Transform;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, line.top);
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, line.height);
    }

    /// <summary>
    /// Forgets labels without pooling them; ReleaseLabels pools the shown ones first.
    /// </summary>
    static void ResetShown()
    {
        foreach (var line in TextList) line.visual = null;
        (_shownFirst, _shownLast) = (0, -1);
    }

    static float MeasureWithLabel(string text)
    {
        var label = _textVisual;
        if (label == null || !label.IsAlive) return FallbackHeight(text);
        label.Value = text;
        float height = label.PreferredHeight;
        // Blanked again because the template stays in the content and would otherwise show the
        // measured text.
        label.Value = string.Empty;
        return height;
    }
}
