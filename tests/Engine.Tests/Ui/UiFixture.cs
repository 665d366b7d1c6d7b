using System.Numerics;

namespace Engine.Tests.Ui;

/// <summary>A headless host with a 1080×1920 scaled canvas and an event system; helpers to place elements.</summary>
sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly CanvasScaler Scaler;
    public readonly EventSystem Events;

    public UiFixture(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = width, ScreenHeight = height, RethrowCallbackExceptions = true });
        var root = new SceneObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Scaler = root.AddComponent<CanvasScaler>();
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Canvas.ForceUpdateCanvases();
    }

    public RectTransform Canvas_ => Canvas.RectTransform;

    public static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
        => RectTransform.Create(name, parent, anchorMin, anchorMax, pivot, position, size);

    /// <summary>A centred element of <paramref name="size"/> at <paramref name="center"/> (canvas units from the bottom-left).</summary>
    public RectTransform Box(string name, Vector2 center, Vector2 size, Transform? parent = null)
        => Element(name, parent ?? Canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), center, size);

    public T Add<T>(RectTransform rt) where T : Component, new() => rt.SceneObject.AddComponent<T>();

    /// <summary>Moves the pointer (held or not) and runs a frame.</summary>
    public void Pointer(Vector2 position, bool held)
    {
        Host.SetPointer(position, held);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
