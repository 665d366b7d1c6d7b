namespace Engine;

public sealed partial class EngineRuntime
{
    UiState? _ui;

    /// <summary>The UI toolkit's per-runtime state: canvases, event systems, pending layout.</summary>
    internal UiState Ui => _ui ??= new UiState();
}
