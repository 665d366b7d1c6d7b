using Engine;

namespace Vardek;

/// <summary>
/// Builds a pointer event with a fresh hit test on demand, so a component can poll the pointer every frame.
/// Reusing one event makes its delta the movement since the previous call.
/// </summary>
public static class EventSystemEx
{
    // The hit test's scratch list, one per game: it is filled and emptied within one call.
    internal sealed class Scratch
    {
        public readonly List<RaycastResult> results = new(16);
    }

    /// <summary>The pointer event for the current pointer, reusing <paramref name="cached"/> when given.</summary>
    public static PointerEventData GetEventData(this EventSystem self, PointerEventData? cached = null)
    {
        ArgumentNullException.ThrowIfNull(self);
        var data = cached ?? new PointerEventData(self);
        data.Reset();

        var position = Input.PointerPosition;
        data.Delta = position - data.Position;
        data.Position = position;
        data.ScrollDelta = Input.ScrollDelta;
        data.Button = PointerButton.Left;

        var results = PerGame.Get<Scratch>().results;
        self.RaycastAll(data, results);
        var hit = default(RaycastResult);
        for (var i = 0; i < results.Count; i++)
        {
            if (!results[i].IsValid) continue;
            hit = results[i];
            break;
        }
        data.PointerCurrentRaycast = hit;
        results.Clear();
        return data;
    }
}
