/*
 * Turns pointer callbacks into short strings, so a test can compare a whole event sequence, across
 * several objects if they share one list.
 */
namespace Engine.Tests.Ui;

/// <summary>Writes every pointer event it gets as "name:event".</summary>
sealed class EventRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Must be assigned before the first event arrives, as Add does not check for null.
    /// </summary>
    public List<string> Log = null!;

    void Add(string what) => Log.Add($"{Name}:{what}");

    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add($"click{e.ClickCount}");
    public void OnInitializePotentialDrag(PointerEventData e) => Add("potential");
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    /// <summary>
    /// The horizontal delta is rounded to a whole number: a move from 545 to 560 gives "drag15".
    /// Vertical movement is not recorded.
    /// </summary>
    public void OnDrag(PointerEventData e) => Add($"drag{e.Delta.X:0}");
    public void OnEndDrag(PointerEventData e) => Add("end");
    public void OnScroll(PointerEventData e) => Add($"scroll{e.ScrollDelta.Y:0}");
}
