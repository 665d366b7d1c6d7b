using System.Numerics;

namespace Engine;

/// <summary>
/// Keyboard and gamepad focus: Tab (Shift+Tab backwards) moves the focus over the controls a click could reach now
/// (active, interactable, not covered), top to bottom and left to right, and rings the focused one; Enter, Space or
/// the gamepad's A press it, or with nothing focused the default button a click could reach. A pointer press ends
/// keyboard focus.
/// </summary>
public partial class EventSystem
{
    // Controls whose centres are this close vertically count as one row.
    const float RowTolerance = 24f;

    readonly List<Selectable> _reachable = new();
    readonly List<RaycastResult> _focusHits = new();
    Selectable? _focused;
    int _submitFrame = -1;

    /// <summary>True while a control has the keyboard's focus (and its ring).</summary>
    public bool HasKeyboardFocus => _focused != null && _focused.IsAlive && _focused.IsActiveAndEnabled && IsReachable(_focused);

    /// <summary>The control with the keyboard's focus, or null.</summary>
    public Selectable? KeyboardFocus => HasKeyboardFocus ? _focused : null;

    void ProcessKeyboard()
    {
        if (Input.PointerDown) { ClearKeyboardFocus(); return; }
        if (_focused != null && !HasKeyboardFocus) ClearKeyboardFocus();
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            MoveKeyboardFocus(back ? -1 : 1);
            return;
        }
        if (!SubmitPressed()) return;
        var target = _focused ?? FindDefault();
        if (target == null) return;
        _submitFrame = Time.FrameCount;
        Submit(target);
    }

    /// <summary>This frame's Enter, Space or gamepad A pressed a control: nothing else should act on it too.</summary>
    public bool TookSubmitThisFrame => _submitFrame == Time.FrameCount;

    /// <summary>The default button a click could reach now, the first from the top; null when there is none.</summary>
    public Button? FindDefault()
    {
        CollectReachable();
        Button? found = null;
        foreach (var control in _reachable)
            if (control is Button { isDefault: true } button) { found = button; break; }
        _reachable.Clear();
        return found;
    }

    bool SubmitPressed()
    {
        // an input field takes its own Enter and Space
        if (_focused is InputField) return Input.GetKeyDown(KeyCode.JoystickButton0);
        return Input.SubmitDown;
    }

    static void Submit(Selectable focused)
    {
        switch (focused)
        {
            case Button button: button.Press(); break;
            case Toggle toggle when toggle.IsInteractable(): toggle.IsOn = !toggle.IsOn; break;
        }
    }

    /// <summary>Moves the keyboard focus to the next (1) or previous (-1) reachable control, wrapping round.</summary>
    public void MoveKeyboardFocus(int step)
    {
        CollectReachable();
        if (_reachable.Count == 0) { ClearKeyboardFocus(); return; }
        int at = _focused != null ? _reachable.IndexOf(_focused) : -1;
        int next = at < 0 ? (step > 0 ? 0 : _reachable.Count - 1) : ((at + step) % _reachable.Count + _reachable.Count) % _reachable.Count;
        SetKeyboardFocus(_reachable[next]);
        _reachable.Clear();
    }

    /// <summary>Gives <paramref name="control"/> the keyboard's focus (null: nothing has it).</summary>
    public void SetKeyboardFocus(Selectable? control)
    {
        if (ReferenceEquals(control, _focused)) return;
        Ring(_focused, false);
        _focused = control;
        if (control == null) return;
        Ring(control, true);
        SetSelected(control.SceneObject);
        if (control is InputField field) field.ActivateInputField();
    }

    void ClearKeyboardFocus()
    {
        if (_focused == null) return;
        var was = _focused;
        Ring(was, false);
        _focused = null;
        if (was.IsAlive && ReferenceEquals(CurrentSelected, was.SceneObject)) SetSelected(null);
    }

    static void Ring(Selectable? control, bool on)
    {
        if (control == null || !control.IsAlive) return;
        var graphic = control.TargetGraphic;
        if (graphic == null || !graphic.IsAlive) return;
        var ring = graphic.GetComponent<FocusRing>();
        if (on && ring == null) ring = graphic.SceneObject.AddComponent<FocusRing>();
        if (ring == null) return;
        if (on) ring.EffectColor = FocusRing.For(graphic.Color, control.GetComponentInChildren<Text>()?.Color);
        ring.Enabled = on;
    }

    void CollectReachable()
    {
        _reachable.Clear();
        foreach (var control in SceneObject.FindObjectsByType<Selectable>())
            if (control.IsActiveAndEnabled && control.IsInteractable() && IsReachable(control)) _reachable.Add(control);
        _reachable.Sort(static (a, b) =>
        {
            Vector2 pa = Centre(a), pb = Centre(b);
            if (MathF.Abs(pa.Y - pb.Y) > RowTolerance) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    static Vector2 Centre(Selectable control) =>
        control.Transform is RectTransform rt ? rt.GetWorldRect().Center : new Vector2(control.Transform.Position.X, control.Transform.Position.Y);

    /// <summary>A click at the control's centre would reach it: nothing covers it there.</summary>
    bool IsReachable(Selectable control)
    {
        if (control.Transform is not RectTransform) return false;
        _focusHits.Clear();
        UiTraversal.RaycastAll(Centre(control), _focusHits);
        var top = FirstValid(_focusHits);
        _focusHits.Clear();
        return top.IsValid && ReferenceEquals(ExecuteEvents.GetEventHandler<ISelectHandler>(top.SceneObject), control.SceneObject);
    }
}
