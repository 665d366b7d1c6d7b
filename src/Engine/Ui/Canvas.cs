using System.Numerics;

namespace Engine;

/// <summary>
/// Root of a UI tree. A root canvas (no canvas above it) is sized to the screen divided by its scale factor
/// (set by a <see cref="CanvasScaler"/> on the same object, else 1) and scaled back up, so its children work in
/// canvas units while its world space is screen pixels (bottom-left origin). Canvases nested inside another
/// are drawn inline with their parent tree. Root canvases draw in ascending <see cref="SortingOrder"/>
/// (equal orders: the one enabled first below).
/// </summary>
public class Canvas : Behaviour
{
    [SerializeField] RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] int sortingOrder;
    [SerializeField] Camera? worldCamera;
    [SerializeField] float planeDistance = 100f;

    float _scaleFactor = 1f;
    internal int serial;

    public RenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            EngineRuntime.Current.Ui.canvasOrderDirty = true;
        }
    }

    /// <summary>The camera of a <see cref="RenderMode.ScreenSpaceCamera"/> canvas.</summary>
    public Camera? Camera
    {
        get => worldCamera;
        set => worldCamera = value;
    }

    public float PlaneDistance
    {
        get => planeDistance;
        set => planeDistance = value;
    }

    /// <summary>Screen pixels per canvas unit (root canvases; nested ones report their root's).</summary>
    public float ScaleFactor => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;

    public RectTransform RectTransform => (RectTransform)Transform;

    public bool IsRootCanvas => FindParentCanvas() == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p != null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>Size in canvas units.</summary>
    public Vector2 Size => RectTransform.Rect.Size;

    protected override void Awake()
    {
        if (Transform is not Engine.RectTransform) SceneObject.AddComponent<RectTransform>();
    }

    internal override void OnComponentEnabled()
    {
        var ui = EngineRuntime.Current.Ui;
        serial = ++ui.canvasSerial;
        ui.canvases.Add(this);
        ui.canvasOrderDirty = true;
        ui.MarkLayoutDirty();
    }

    internal override void OnComponentDisabled()
    {
        var ui = EngineRuntime.Current.Ui;
        ui.canvases.Remove(this);
        ui.canvasOrderDirty = true;
    }

    Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var list = t.SceneObject.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is Canvas c && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>Sizes a root canvas to the screen at <paramref name="scale"/> pixels per unit.</summary>
    internal void ApplyScreen(float scale)
    {
        if (!(scale > 0f) || float.IsInfinity(scale)) scale = 1f;
        _scaleFactor = scale;
        if (Transform is not Engine.RectTransform rt) return;
        var size = new Vector2(Screen.Width, Screen.Height) / scale;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        rt.RootSize = size;
        var s = new Vector3(scale, scale, 1f);
        if (rt.LocalScale != s) rt.LocalScale = s;
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Brings every canvas up to date: screen size and scale, then pending layout. Cheap when nothing changed.</summary>
    public static void ForceUpdateCanvases()
    {
        var ui = EngineRuntime.Current.Ui;
        var canvases = ui.canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.renderMode == RenderMode.WorldSpace || !c.IsRootCanvas) continue;
            var scaler = c.GetComponent<CanvasScaler>();
            c.ApplyScreen(scaler != null && scaler.IsActiveAndEnabled ? scaler.ComputeScaleFactor(Screen.Width, Screen.Height) : 1f);
        }
        if (ui.layoutDirty)
        {
            ui.layoutDirty = false;
            // a moving bar or a counting label changes rectangles every frame; only groups and fitters lay out
            if (ui.layoutControllers == 0) return;
            for (var i = 0; i < canvases.Count; i++)
                if (canvases[i].IsRootCanvas) LayoutRebuilder.Rebuild(canvases[i].RectTransform);
        }
    }

    /// <summary>Live root canvases in draw order (lowest sorting order first). The list is the engine's own: do not keep or change it.</summary>
    public static IReadOnlyList<Canvas> RootCanvasesInDrawOrder()
    {
        var ui = EngineRuntime.Current.Ui;
        if (ui.canvasOrderDirty)
        {
            ui.canvasOrderDirty = false;
            var sorted = ui.sortedCanvases;
            sorted.Clear();
            foreach (var c in ui.canvases) if (c.IsRootCanvas) sorted.Add(c);
            // Insertion sort: stable and allocation-free for a handful of canvases.
            for (var i = 1; i < sorted.Count; i++)
            {
                var c = sorted[i];
                var j = i - 1;
                while (j >= 0 && Compare(sorted[j], c) > 0) { sorted[j + 1] = sorted[j]; j--; }
                sorted[j + 1] = c;
            }
        }
        return ui.sortedCanvases;
    }

    static int Compare(Canvas a, Canvas b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.serial.CompareTo(b.serial);
}
