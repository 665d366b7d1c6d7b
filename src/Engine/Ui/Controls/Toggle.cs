namespace Engine;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/> and raises <see cref="onValueChanged"/>. The check mark
/// (<see cref="Graphic"/>) is shown only while on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] bool isOn = true;
    [SerializeField] Graphic? graphic;
    [SerializeField] ToggleGroup? group;

    public readonly UiEvent<bool> onValueChanged = new();

    public Graphic? Graphic { get => graphic; set { graphic = value; ShowGraphic(); } }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            if (group != null && IsActiveAndEnabled) group.Register(this);
            if (group != null && isOn && IsActiveAndEnabled) group.NotifyToggleOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => SetIsOn(value, true);
    }

    /// <summary>Sets the state without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => SetIsOn(value, false);

    internal void SetIsOn(bool value, bool sendCallback)
    {
        if (isOn == value) return;
        // The last toggle on in a group that may not be empty stays on.
        if (!value && group != null && !group.AllowSwitchOff && group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (!group.AnyOtherOn(this)) return;
        }
        isOn = value;
        if (value && group != null && IsActiveAndEnabled) group.NotifyToggleOn(this, sendCallback);
        ShowGraphic();
        if (sendCallback) onValueChanged.Invoke(isOn);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    void ShowGraphic()
    {
        if (graphic != null && graphic.IsAlive) graphic.Enabled = isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }
}
