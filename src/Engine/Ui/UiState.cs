namespace Engine;

/// <summary>Per-runtime UI bookkeeping. Lists change only on enable/disable, never per frame.</summary>
internal sealed class UiState
{
    public readonly List<Canvas> canvases = new();
    public readonly List<EventSystem> eventSystems = new();
    public bool layoutDirty = true;
    public bool inLayout;
    // Canvases in draw order; rebuilt when a canvas joins, leaves or changes its sort order.
    public readonly List<Canvas> sortedCanvases = new();
    public bool canvasOrderDirty = true;
    public int canvasSerial;

    // Enabled layout groups and fitters: without any, a layout pass has nothing to set.
    public int layoutControllers;

    public void LayoutControllerEnabled()
    {
        layoutControllers++;
        layoutDirty = true;
    }

    public void MarkLayoutDirty()
    {
        if (!inLayout) layoutDirty = true;
    }
}
