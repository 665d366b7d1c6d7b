using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One frame of UI work on a screen of 500 elements (panels with images, labels and buttons, a vertical list):
/// layout check, the draw-list walk and a hit test, as the window and the event system do every frame.
/// Target: 0 bytes allocated per frame once the screen is built.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmark
{
    HeadlessHost _host = null!;
    UiDrawList _drawList = null!;
    List<RaycastResult> _hits = null!;
    RectTransform _moving = null!;
    float _phase;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var font = Font.FromFile(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Fonts", "Quicksand-Bold.ttf"));
        var list = Rect("List", canvasObject.Transform, new(0, 0), new(1, 1), Vector2.Zero);
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        int made = 1;
        for (int row = 0; made < 500; row++)
        {
            var panel = Rect("Row" + row, list, Vector2.Zero, Vector2.Zero, new(0, 120));
            panel.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 120;
            panel.SceneObject.AddComponent<Image>();
            var label = Rect("Label", panel, new(0, 0), new(0.6f, 1), Vector2.Zero).SceneObject.AddComponent<Text>();
            label.Font = font;
            label.Value = "Row " + row + " reward";
            var buttonRect = Rect("Button", panel, new(0.6f, 0), new(1, 1), Vector2.Zero);
            buttonRect.SceneObject.AddComponent<Image>();
            buttonRect.SceneObject.AddComponent<Button>();
            var caption = Rect("Caption", buttonRect, Vector2.Zero, Vector2.One, Vector2.Zero).SceneObject.AddComponent<Text>();
            caption.Font = font;
            caption.Value = "Claim";
            caption.RaycastTarget = false;
            made += 5;
        }
        _moving = (RectTransform)list.GetChild(3);
        _drawList = new UiDrawList();
        _hits = new List<RaycastResult>(64);
        Frame();
        Frame();
    }

    static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = size;
        return rt;
    }

    [Benchmark(Description = "500 elements: layout + draw list + hit test")]
    public int Frame()
    {
        // A show/hide motion moves one element a little each frame (no size change: no relayout).
        _phase += 0.1f;
        _moving.LocalScale = new Vector3(1f + 0.01f * MathF.Sin(_phase), 1f, 1f);
        UiTraversal.CollectDrawables(_drawList);
        _hits.Clear();
        UiTraversal.RaycastAll(new Vector2(400, 500), _hits);
        return _drawList.Count + _hits.Count;
    }

    [Benchmark(Description = "500 elements: forced relayout")]
    public int Relayout()
    {
        LayoutRebuilder.MarkLayoutForRebuild(null);
        Canvas.ForceUpdateCanvases();
        return _drawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
