using System.Numerics;

namespace Engine;

/// <summary>
/// A text label. Lines are laid out with <see cref="FontMetrics"/> (the numbers raylib draws with) and cached until
/// the text, font, size or width changes. Lines are <see cref="FontSize"/> × <see cref="LineSpacing"/> apart;
/// <see cref="CharacterSpacing"/> is raylib's extra space between glyphs, in UI units. The preferred width is the
/// widest line unwrapped; the preferred height is the wrapped block at the current width.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [SerializeField] Font? font;
    [SerializeField] string text = "";
    [SerializeField] int fontSize = 46;
    [SerializeField] TextAnchor alignment = TextAnchor.UpperLeft;
    [SerializeField] HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] float lineSpacing = 1f;
    [SerializeField] float characterSpacing;

    /// <summary>
    /// Scale version this label was last laid out with. Comparing it with the static counter lets a
    /// label notice a new scale at its next EnsureLayout, so the setter needs no list of labels.
    /// </summary>
    int _laidOutScaleVersion;

    /// <summary>Every label's size in the current game is multiplied by this (the player's text size setting; 1 normally).</summary>
    public static float SizeScale
    {
        get => EngineRuntime.Current.Engine.TextSizeScale;
        set
        {
            var engine = EngineRuntime.Current.Engine;
            value = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
            if (value == engine.TextSizeScale) return;
            engine.TextSizeScale = value;
            engine.TextSizeScaleVersion++;
        }
    }

    /// <summary>The size drawn and measured: <see cref="FontSize"/> times <see cref="SizeScale"/>.</summary>
    public int ScaledFontSize
    {
        get
        {
            var scale = SizeScale;
            return scale == 1f ? fontSize : (int)MathF.Round(fontSize * scale);
        }
    }

    /// <summary>
    /// _lines and _lineStrings run in parallel and hold every wrapped line. _lineTopLefts holds
    /// only the first _visibleLines entries, so an index valid for the strings can be out of range
    /// there.
    /// </summary>
    readonly List<TextLine> _lines = new();
    readonly List<string> _lineStrings = new();
    readonly List<Vector2> _lineTopLefts = new();
    bool _layoutDirty = true;
    Rect _layoutRect;
    int _visibleLines;

    /// <summary>The label's text ("text" in stored form).</summary>
    public string Value
    {
        get => text;
        set
        {
            // Null is stored as an empty string because layout and drawing read the text's length
            // and characters without a null check.
            value ??= "";
            if (text == value) return;
            text = value;
            Changed();
        }
    }

    public Font? Font { get => font; set { if (font == value) return; font = value; Changed(); } }
    public int FontSize { get => fontSize; set { value = Math.Max(0, value); if (fontSize == value) return; fontSize = value; Changed(); } }
    /// <summary>
    /// Alignment moves lines inside the rectangle but changes neither preferred size, so the
    /// surrounding layout is not marked dirty as Changed would do.
    /// </summary>
    public TextAnchor Alignment { get => alignment; set { if (alignment == value) return; alignment = value; _layoutDirty = true; } }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { horizontalOverflow = value; Changed(); } }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { verticalOverflow = value; Changed(); } }
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; Changed(); } }
    public float CharacterSpacing { get => characterSpacing; set { characterSpacing = value; Changed(); } }

    /// <summary>Font used when a label has none: Quicksand Medium from the content folder (null if it cannot be read).</summary>
    public static Font? DefaultFont
    {
        get
        {
            var engine = EngineRuntime.Current.Engine;
            if (engine.DefaultFont == null && !engine.DefaultFontTried)
            {
                engine.DefaultFontTried = true;
                var path = Path.Combine(Resources.Root, "Fonts", "Quicksand-Medium.ttf");
                try { engine.DefaultFont = Font.FromFile(path); }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    Log.Error($"default UI font could not be read from {path}: {e.Message}");
                }
            }
            return engine.DefaultFont;
        }
        set
        {
            var engine = EngineRuntime.Current.Engine;
            engine.DefaultFont = value;
            engine.DefaultFontTried = true;
        }
    }

    /// <summary>The font drawn with: <see cref="Font"/> or the default.</summary>
    public Font? ActiveFont => font ?? DefaultFont;

    /// <summary>Laid-out lines (all of them, also those truncated away).</summary>
    public IReadOnlyList<TextLine> Lines { get { EnsureLayout(); return _lines; } }

    /// <summary>Lines drawn (after vertical truncation).</summary>
    public int VisibleLineCount { get { EnsureLayout(); return _visibleLines; } }

    /// <summary>Text of drawn line <paramref name="index"/> without trailing spaces; cached until the layout changes.</summary>
    public string GetLineText(int index) { EnsureLayout(); return _lineStrings[index]; }

    /// <summary>Top-left corner of drawn line <paramref name="index"/> in the rectangle's local space.</summary>
    public Vector2 GetLineTopLeft(int index) { EnsureLayout(); return _lineTopLefts[index]; }

    float LineHeight => ScaledFontSize * lineSpacing;

    /// <summary>
    /// The first line takes the full font size and each further line adds one LineHeight. Three
    /// lines at size 40 with spacing 1.5 give 40 + 2 × 60 = 160.
    /// </summary>
    float BlockHeight(int lines) => lines <= 0 ? 0 : ScaledFontSize + (lines - 1) * LineHeight;

    void Changed()
    {
        _layoutDirty = true;
        SetLayoutDirty();
    }

    void EnsureLayout()
    {
        var rect = RectTransform.Rect;
        var scaleVersion = EngineRuntime.Current.Engine.TextSizeScaleVersion;
        if (_laidOutScaleVersion != scaleVersion)
        {
            _laidOutScaleVersion = scaleVersion;
            _layoutDirty = true;
        }
        if (!_layoutDirty && rect == _layoutRect) return;
        bool widthChanged = rect.width != _layoutRect.width;
        _layoutRect = rect;
        var f = ActiveFont;
        if (_layoutDirty || widthChanged)
        {
            if (f == null) { _lines.Clear(); _lines.Add(new TextLine(0, 0, 0)); }
            else f.Metrics.WrapLines(text, ScaledFontSize, characterSpacing, horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(rect.width, 0.0001f) : 0f, _lines);
            _lineStrings.Clear();
            foreach (var line in _lines)
            {
                int end = line.End;
                while (end > line.Start && text[end - 1] == ' ') end--;
                _lineStrings.Add(text.Substring(line.Start, end - line.Start));
            }
        }
        _layoutDirty = false;

        int visible = _lines.Count;
        // the first line always shows: a label a little too tall for its box (large text) overflows it rather than vanishing
        if (verticalOverflow == VerticalWrapMode.Truncate)
            while (visible > 1 && BlockHeight(visible) > rect.height + 0.001f) visible--;
        _visibleLines = visible;

        float block = BlockHeight(visible);
        int row = (int)alignment / 3, column = (int)alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + block * 0.5f,
            _ => rect.YMin + block,
        };
        _lineTopLefts.Clear();
        for (int i = 0; i < visible; i++)
        {
            float w = _lines[i].Width;
            float x = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - w * 0.5f,
                _ => rect.XMax - w,
            };
            _lineTopLefts.Add(new Vector2(x, top - i * LineHeight));
        }
    }

    // Texts are drawn by the window's text routine, not as a mesh.
    protected override void OnPopulateMesh(UiMesh mesh, Rect rect) { }

    internal override void Draw(UiDrawList list, float alpha, bool clipped, Rect clip)
    {
        var f = ActiveFont;
        if (f == null || text.Length == 0) return;
        var tint = Tint;
        var drawColor = color * tint;
        drawColor.a *= alpha;
        // A fully transparent label returns before the shadow loop, so its shadows vanish too,
        // even those that ignore the graphic's alpha.
        if (drawColor.a <= 0f) return;
        EnsureLayout();
        // The matrix rows give the label's axes in world space. The y axis length scales font size
        // and glyph spacing, so size 40 under a scale of 2 draws at 80; the x axis direction gives
        // the rotation in degrees.
        var m = RectTransform.LocalToWorldMatrix;
        var xAxis = new Vector2(m.M11, m.M12);
        var yAxis = new Vector2(m.M21, m.M22);
        float pixelScale = yAxis.Length();
        float rotation = MathF.Atan2(xAxis.Y, xAxis.X) * (180f / MathF.PI);
        float size = ScaledFontSize * pixelScale, spacing = characterSpacing * pixelScale;

        var components = SceneObject.Components;
        // Shadows go into the list ahead of the text so that they lie beneath it.
        for (int e = 0; e < components.Count; e++)
        {
            if (components[e] is not Shadow shadow || !shadow.IsActiveAndEnabled) continue;
            var effect = shadow.EffectColor * tint;
            effect.a = (shadow.UseGraphicAlpha ? effect.a * color.a : effect.a) * alpha;
            if (effect.a <= 0f) continue;
            for (int k = 0; k < shadow.CopyCount; k++)
            {
                var offset = shadow.GetCopyOffset(k);
                EmitLines(list, f, m, offset, size, spacing, rotation, effect, clipped, clip);
            }
        }
        EmitLines(list, f, m, Vector2.Zero, size, spacing, rotation, drawColor, clipped, clip);
    }

    /// <summary>
    /// Reads the cached lines as they are, so EnsureLayout must have run first. The offset is added
    /// before the transform, which makes a shadow turn and scale with its label.
    /// </summary>
    void EmitLines(UiDrawList list, Font f, in Matrix4x4 m, Vector2 offset, float size, float spacing, float rotation, Color c, bool clipped, Rect clip)
    {
        for (int i = 0; i < _visibleLines; i++)
        {
            if (_lineStrings[i].Length == 0) continue;
            var topLeft = Vector2.Transform(_lineTopLefts[i] + offset, m);
            list.AddText(this, f, _lineStrings[i], topLeft, size, spacing, rotation, c, clipped, clip);
        }
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;

    public float PreferredWidth
    {
        get
        {
            var f = ActiveFont;
            return f == null ? 0 : f.Metrics.MeasureText(text, ScaledFontSize, characterSpacing).X;
        }
    }

    public float FlexibleWidth => -1;
    public float MinHeight => 0;

    public float PreferredHeight
    {
        get
        {
            if (ActiveFont == null) return 0;
            EnsureLayout();
            // Counts all wrapped lines, not just the visible ones; otherwise a truncated label
            // would ask for no more than its current height and could not grow.
            return BlockHeight(_lines.Count);
        }
    }

    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    protected override void OnEnable()
    {
        base.OnEnable();
        Changed();
    }
}
