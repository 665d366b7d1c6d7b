/*
 * Turns pointer, press and selection flags into one visual state and a colour tint. Event handlers
 * and property setters change their data and call Refresh, which reads CurrentSelectionState and
 * passes a changed state to DoStateTransition. LateUpdate calls Refresh as well, to notice canvas
 * group changes. A subclass that overrides a handler must call the base method, or the flag behind
 * it goes stale.
 */
namespace Engine;

/// <summary>
/// Base of the controls: normal / highlighted (pointer over) / pressed / selected / disabled states with a colour
/// tint on <see cref="TargetGraphic"/>. Not interactable when <see cref="Interactable"/> is off or a canvas group
/// above says so; the tint follows such changes within a frame.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1 }

    public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    [SerializeField] bool interactable = true;
    [SerializeField] Transition transition = Transition.ColorTint;
    [SerializeField] ColorBlock colors = ColorBlock.Default;
    [SerializeField] Graphic? targetGraphic;

    bool _pointerInside, _pointerDown, _selected;
    /// <summary>
    /// Last state passed to DoStateTransition; -1 equals no real state, so the first Refresh counts
    /// as a change.
    /// </summary>
    SelectionState _applied = (SelectionState)(-1);

    public bool Interactable
    {
        get => interactable;
        // Drops a held press, so the control does not come back as Pressed when switched on again.
        set { if (interactable == value) return; interactable = value; if (!value) _pointerDown = false; Refresh(false); }
    }

    public Transition TransitionMode { get => transition; set { transition = value; Refresh(true); } }
    public ColorBlock Colors { get => colors; set { colors = value; Refresh(true); } }

    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set { targetGraphic = value; Refresh(true); }
    }

    public bool IsPointerInside => _pointerInside;
    public bool IsPointerDown => _pointerDown;

    public SelectionState CurrentSelectionState
    {
        get
        {
            // The order of the tests is the priority: a selected control under the pointer shows
            // Selected, not Highlighted.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            if (_selected) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and not switched off by a canvas group.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.IsInteractableAt(Transform);

    public void Select() => EventSystem.Current?.SetSelected(SceneObject);

    /// <summary>
    /// A graphic already assigned is kept; if none is found either, the control works without a
    /// tint.
    /// </summary>
    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => Refresh(true);

    protected override void OnDisable()
    {
        // Cleared so that a release or exit missed while disabled cannot leave a flag set on
        // return.
        _pointerDown = _pointerInside = _selected = false;
        if (transition == Transition.ColorTint && targetGraphic != null && targetGraphic.IsAlive)
            targetGraphic.CrossFadeColor(Color.White, 0f, true, true);
        _applied = (SelectionState)(-1);
    }

    // Canvas groups do not report changes: pick them up once a frame.
    protected override void LateUpdate() => Refresh(false);

    /// <summary>
    /// instant reapplies even an unchanged state, which new colours or a new graphic need, and
    /// skips the fade. Calls on an inactive control do nothing; OnEnable catches up.
    /// </summary>
    void Refresh(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        var state = CurrentSelectionState;
        if (state == _applied && !instant) return;
        _applied = state;
        DoStateTransition(state, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (transition != Transition.ColorTint || targetGraphic == null || !targetGraphic.IsAlive) return;
        targetGraphic.CrossFadeColor(colors.For(state) * colors.colorMultiplier, instant ? 0f : colors.fadeDuration, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // Selecting comes first, so Refresh below ends on Pressed. The press is recorded even when
        // not interactable, but Disabled outranks it.
        if (IsInteractable()) eventData.EventSystem?.SetSelected(SceneObject, eventData);
        _pointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _pointerDown = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        // _pointerDown is left alone, so a control held while the pointer slides off stays Pressed
        // until release.
        _pointerInside = false;
        Refresh(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _selected = true;
        Refresh(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _selected = false;
        Refresh(false);
    }
}
