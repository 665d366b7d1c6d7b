/*
 * Builds a popup of rows under an inactive object, opens it through GameManager and measures work
 * on the opened screen. Setup keeps that screen's transform in _screen, destroys the template and
 * runs 120 frames before anything is measured. Frame and HideAndShowAll both drive _screen; the
 * frame counter and _shown carry over from call to call and decide when Frame toggles the screen
 * and in which direction.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Vardek;

namespace Benchmarks;

/// <summary>
/// A popup of 500 UI elements opened through the game manager, 200 of them with show/hide transitions, run
/// frame by frame as the game does: the engine frame (transitions, back-key check, event system hit test),
/// the draw-list walk and a hit test. Every 60 frames the screen hides or shows all its elements again, so
/// transitions are always running. Target: 0 bytes per frame once the screen is built.
/// </summary>
[MemoryDiagnoser]
public class ScreenBenchmark
{
    sealed class Popup_Bench : GameState { }

    HeadlessHost _host = null!;
    UiDrawList _drawList = null!;
    List<RaycastResult> _hits = null!;
    Transform _screen = null!;
    int _frame;
    /// <summary>
    /// Direction of the next toggle in Frame: true means hide. It starts true to match the ShowAll
    /// in Setup.
    /// </summary>
    bool _shown = true;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var font = Font.FromFile(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Fonts", "Quicksand-Medium.ttf"));
        var bench = new SceneObject("Bench");
        // Made inactive before it gets children, so the whole template is built under an inactive
        // parent.
        bench.SetActive(false);
        var root = Rect("Popup_Bench", bench.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var popup = root.SceneObject.AddComponent<Popup_Bench>();
        var made = 1;
        // made starts at 1 and grows by 5 a row, so rows 0 to 99 are built and the loop ends at
        // 501. Two ShowHide calls a row give the 200 transitions.
        for (var row = 0; made < 500; row++)
        {
            // Anchored to the top edge and stretched to the parent's width less 40. Rows are 18
            // high and 19 apart, so row 99 sits at -1901.
            var panel = Rect("Row", root, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -20f - 19f * row), new Vector2(-40f, 18f));
            panel.SceneObject.AddComponent<Image>();
            ShowHide(panel, row * 0.002f);
            var label = Rect("Label", panel, Vector2.Zero, new Vector2(0.6f, 1f), Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
            label.Font = font;
            label.FontSize = 14;
            label.Value = "Row " + row;
            var button = Rect("Button", panel, new Vector2(0.6f, 0f), Vector2.One, Vector2.Zero, Vector2.Zero);
            button.SceneObject.AddComponent<Image>();
            button.SceneObject.AddComponent<Button>();
            // The button follows its panel by 0.08: row 99 has delays of 0.198 and 0.278.
            ShowHide(button, 0.08f + row * 0.002f);
            var caption = Rect("Caption", button, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
            caption.Font = font;
            caption.FontSize = 14;
            caption.Value = "Claim";
            // The caption covers the whole button, so it is kept out of hit tests and leaves the
            // hit to the button's image.
            caption.RaycastTarget = false;
            made += 5;
        }
        var opened = GameManager.Game.OpenPopup(popup)!;
        _screen = opened.Transform;
        UiShowHide.ShowAll(_screen);
        EngineObject.DestroyImmediate(bench);
        _drawList = new UiDrawList();
        _hits = new List<RaycastResult>(64);
        // Two toggles happen here, a hide at frame 60 and a show at frame 120, so measuring starts
        // with both directions already run and _shown true again.
        for (var i = 0; i < 120; i++) Frame();
    }

    static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    static void ShowHide(RectTransform rt, float delay)
    {
        rt.SceneObject.AddComponent<CanvasGroup>();
        var sh = rt.SceneObject.AddComponent<UiShowHide>();
        sh.startConfig.delay = delay;
        sh.startConfig.direction = new Vector3(1f, 0f, 0f);
        sh.hideConfig.direction = new Vector3(-1f, 0f, 0f);
    }

    [Benchmark(Description = "screen of 500: frame with running transitions + draw list + hit test")]
    public int Frame()
    {
        if (++_frame % 60 == 0)
        {
            if (_shown) UiShowHide.HideAll(_screen);
            else UiShowHide.ShowAll(_screen);
            _shown = !_shown;
        }
        _host.Step();
        UiTraversal.CollectDrawables(_drawList);
        // Clearing keeps the list's capacity, so the same storage serves the next frame.
        _hits.Clear();
        UiTraversal.RaycastAll(new Vector2(400f, 500f), _hits);
        return _drawList.Count + _hits.Count;
    }

    [Benchmark(Description = "screen of 500: HideAll + ShowAll")]
    public float HideAndShowAll()
    {
        var wait = UiShowHide.HideAll(_screen);
        UiShowHide.ShowAll(_screen);
        return wait;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
