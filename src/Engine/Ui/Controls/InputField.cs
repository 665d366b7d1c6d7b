/*
 * Turns keyboard and pointer input into edits of a string shown through a Text component.
 * Selection or a left click leads to ActivateInputField, which snapshots the text; while focused,
 * Update applies the frame's keys and typed characters. EndEditing drops the event system's
 * selection, so the field ends through OnDeselect and DeactivateInputField, where onEndEdit is
 * raised. The text, the caret index and the label must change together: edits move _caret,
 * UpdateLabel shows the text and UpdateCaret places the image.
 */
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// An editable text. Pressing it focuses it (it becomes the event system's selection); while focused it takes
/// <see cref="Input.TypedText"/> at the caret, Backspace / Delete, Left / Right / Home / End, Enter (single line:
/// ends editing) and Escape (restores the text it had when focused, then ends editing). Losing the selection ends
/// editing too. <see cref="onValueChanged"/> follows every change; <see cref="onEndEdit"/> fires once per edit.
/// The caret is a thin child image of the text component, blinking on real time.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public enum LineType { SingleLine = 0, MultiLineNewline = 2 }
    public enum ContentType { Standard = 0, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4, Password = 7 }

    const float BlinkPeriod = 1.0f;

    [SerializeField] Text? textComponent;
    [SerializeField] Graphic? placeholder;
    [SerializeField] string text = "";
    [SerializeField] int characterLimit;
    [SerializeField] LineType lineType = LineType.SingleLine;
    [SerializeField] ContentType contentType = ContentType.Standard;
    [SerializeField] Color caretColor = new(0.12f, 0.16f, 0.27f, 1f);
    [SerializeField] float caretWidth = 4f;

    public readonly UiEvent<string> onValueChanged = new();
    public readonly UiEvent<string> onEndEdit = new();

    readonly StringBuilder _builder = new();
    /// <summary>
    /// Snapshot taken on focus, put back by Escape.
    /// </summary>
    string _textAtFocus = "";
    /// <summary>
    /// Insertion point in UTF-16 units, kept within 0..text.Length; code that shortens the text
    /// must pull it back.
    /// </summary>
    int _caret;
    bool _focused;
    /// <summary>
    /// Start of the blink phase. Caret moves and edits reset it, so the caret shows at once and
    /// stays lit for half a period.
    /// </summary>
    float _focusTime;
    Image? _caretImage;

    public Text? TextComponent { get => textComponent; set { textComponent = value; UpdateLabel(); } }
    public Graphic? Placeholder { get => placeholder; set { placeholder = value; UpdateLabel(); } }
    /// <summary>
    /// Zero means no limit. Reassigning Value clips the current text: lowering the limit to 4 turns
    /// "abcdef" into "abcd" and raises onValueChanged.
    /// </summary>
    public int CharacterLimit { get => characterLimit; set { characterLimit = Math.Max(0, value); Value = text; } }
    public LineType Lines { get => lineType; set => lineType = value; }
    public ContentType Content { get => contentType; set => contentType = value; }
    public bool IsFocused => _focused;

    /// <summary>Caret index in <see cref="Value"/> (UTF-16 units).</summary>
    public int CaretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, text.Length); _focusTime = Time.UnscaledTime; UpdateCaret(); }
    }

    /// <summary>The text; setting it from code clips to the limit and raises <see cref="onValueChanged"/> when it changed.</summary>
    public string Value
    {
        get => text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    /// <summary>
    /// Enforces length only; the per-character filter runs in Insert. The comparison comes after
    /// clipping, so a value that clips to the present text raises no event.
    /// </summary>
    void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == text) { UpdateLabel(); return; }
        text = value;
        _caret = Math.Min(_caret, text.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(text);
    }

    public void ActivateInputField()
    {
        // A field already focused keeps its snapshot and caret. The flag is set before
        // SetSelected, so a nested call through OnSelect returns here.
        if (_focused || !IsInteractable()) return;
        _focused = true;
        _textAtFocus = text;
        _caret = text.Length;
        _focusTime = Time.UnscaledTime;
        if (EventSystem.Current is { } es && !ReferenceEquals(es.CurrentSelected, SceneObject)) es.SetSelected(SceneObject);
        UpdateCaret();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the event, so a handler that deactivates the field again returns at the
        // check above and onEndEdit is not raised twice.
        _focused = false;
        UpdateCaret();
        onEndEdit.Invoke(text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // Has no effect if the press already focused the field; otherwise it restores focus to one
        // that was deactivated while still selected.
        if (eventData.Button == PointerButton.Left) ActivateInputField();
    }

    protected override void Update()
    {
        if (!_focused) return;
        // A field disabled in mid-edit keeps what was typed and reports it through onEndEdit.
        if (!IsInteractable()) { DeactivateInputField(); return; }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Restored before editing ends, so onEndEdit receives the old text.
            SetText(_textAtFocus, true);
            EndEditing();
            return;
        }
        // Caret keys first: a key and text typed in one frame read as "move, then type".
        if (Input.GetKeyDown(KeyCode.Left)) CaretPosition = _caret - 1;
        if (Input.GetKeyDown(KeyCode.Right)) CaretPosition = _caret + 1;
        if (Input.GetKeyDown(KeyCode.Home)) CaretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) CaretPosition = text.Length;
        bool changed = false;
        var typed = Input.TypedText;
        if (typed.Length > 0) changed |= Insert(typed);
        if (Input.GetKeyDown(KeyCode.Backspace) && _caret > 0)
        {
            // Removes both halves of a surrogate pair, since half a pair is not a valid character:
            // with a caret of 2 after one emoji, n is 2 and the caret goes to 0.
            int n = _caret >= 2 && char.IsSurrogatePair(text[_caret - 2], text[_caret - 1]) ? 2 : 1;
            text = text.Remove(_caret - n, n);
            _caret -= n;
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.Delete) && _caret < text.Length)
        {
            int n = _caret + 1 < text.Length && char.IsSurrogatePair(text[_caret], text[_caret + 1]) ? 2 : 1;
            text = text.Remove(_caret, n);
            changed = true;
        }
        // Typing, Backspace and Delete in the same frame share one label update and one event.
        if (changed)
        {
            _focusTime = Time.UnscaledTime;
            UpdateLabel();
            onValueChanged.Invoke(text);
        }
        if (Input.GetKeyDown(KeyCode.Enter))
        {
            if (lineType == LineType.SingleLine) { EndEditing(); return; }
            if (Insert("\n")) { UpdateLabel(); onValueChanged.Invoke(text); }
        }
        // Runs on each focused frame because the blink is worked out there.
        UpdateCaret();
    }

    /// <summary>
    /// Clearing the selection keeps it in step with focus, as OnDeselect then deactivates the
    /// field. The direct call covers a field that is focused without being the selection.
    /// </summary>
    void EndEditing()
    {
        var es = EventSystem.Current;
        if (es != null && ReferenceEquals(es.CurrentSelected, SceneObject)) es.SetSelected(null);
        else DeactivateInputField();
    }

    /// <summary>
    /// Filters the input into _builder and inserts the accepted run at the caret; the caller
    /// updates the label and raises the event. With a limit of 5 and "abc" present, typing "xyz"
    /// adds "xy" and stops.
    /// </summary>
    bool Insert(string typed)
    {
        _builder.Clear();
        foreach (var c in typed)
        {
            if (characterLimit > 0 && text.Length + _builder.Length >= characterLimit) break;
            if (Accepts(c, text.Length + _builder.Length)) _builder.Append(c);
        }
        if (_builder.Length == 0) return false;
        text = text.Insert(_caret, _builder.ToString());
        _caret += _builder.Length;
        return true;
    }

    bool Accepts(char c, int at)
    {
        // Tested before the control-character check, which would otherwise refuse the newline in
        // multi-line fields too.
        if (c == '\n') return lineType != LineType.SingleLine;
        if (char.IsControl(c)) return false;
        // For integers, at == 0 means a minus is taken only as the first character of an empty
        // field. Decimals take it at caret 0 before existing digits, so "5" can become "-5".
        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && _caret == 0 && !text.Contains('-')),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '.' && !text.Contains('.')) || (c == '-' && _caret == 0 && !text.Contains('-')),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => true,
        };
    }

    /// <summary>
    /// One asterisk per UTF-16 unit keeps caret indices valid for the masked label.
    /// </summary>
    string DisplayText => contentType == ContentType.Password ? new string('*', text.Length) : text;

    void UpdateLabel()
    {
        if (textComponent != null && textComponent.IsAlive) textComponent.Value = DisplayText;
        if (placeholder != null && placeholder.IsAlive) placeholder.Enabled = text.Length == 0;
    }

    void UpdateCaret()
    {
        if (textComponent == null || !textComponent.IsAlive) return;
        if (!_focused)
        {
            if (_caretImage != null && _caretImage.IsAlive) _caretImage.Enabled = false;
            return;
        }
        // Built on first focus, and again if the image has been destroyed.
        if (_caretImage == null || !_caretImage.IsAlive)
        {
            var so = new SceneObject("Caret");
            var rt = so.AddComponent<RectTransform>();
            rt.SetParent(textComponent.Transform, false);
            _caretImage = so.AddComponent<Image>();
            // Keeps the caret from catching pointer events meant for the field.
            _caretImage.RaycastTarget = false;
        }
        _caretImage.Color = caretColor;
        // Lit for the first half of each period: 1.7 seconds after the last reset the remainder is
        // 0.7, so it is hidden.
        _caretImage.Enabled = ((Time.UnscaledTime - _focusTime) % BlinkPeriod) < BlinkPeriod * 0.5f;
        var local = CaretLocalPosition();
        var crt = _caretImage.RectTransform;
        var parentRect = textComponent.RectTransform.Rect;
        // Anchored to the parent's lower-left corner, so subtracting parentRect.Min below turns a
        // local point into an offset: local (-60, 15) with Min (-100, -20) gives (40, 35).
        crt.AnchorMin = crt.AnchorMax = Vector2.Zero;
        crt.Pivot = new Vector2(0.5f, 1f);
        crt.SizeDelta = new Vector2(caretWidth, textComponent.FontSize);
        crt.AnchoredPosition = local - parentRect.Min;
    }

    /// <summary>Top of the caret in the text component's local space.</summary>
    public Vector2 CaretLocalPosition()
    {
        var label = textComponent;
        var f = label?.ActiveFont;
        if (label == null || f == null) return Vector2.Zero;
        var lines = label.Lines;
        int displayCaret = Math.Min(_caret, label.Value.Length);
        int visible = label.VisibleLineCount;
        if (visible == 0)
        {
            var r = label.RectTransform.Rect;
            return new Vector2(r.XMin, r.YMax);
        }
        int line = 0;
        // Takes the last visible line starting at or before the caret: with starts 0, 6 and 12,
        // caret 6 belongs to the second line.
        for (int i = 0; i < visible; i++)
            if (displayCaret >= lines[i].Start) line = i;
        var start = lines[line].Start;
        int count = Math.Clamp(displayCaret - start, 0, label.Value.Length - start);
        float x = f.Metrics.MeasureLine(label.Value.AsSpan(start, count), label.FontSize, label.CharacterSpacing);
        if (count > 0) x += label.CharacterSpacing;
        return label.GetLineTopLeft(line) + new Vector2(x, 0);
    }
}
