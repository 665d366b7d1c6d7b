using Engine;

namespace Vardek;

/// <summary>
/// A message with OK and an optional cancel button; the choice goes to a callback once the popup has started
/// closing. The panel grows with the message between <see cref="minHeight"/> and <see cref="maxHeight"/>.
/// Open it through the manager and call <see cref="Setup(string, bool, bool, Action{bool}?)"/> in the same frame.
/// </summary>
public class Popup_Confirm : GameState
{
    public float minHeight = 200f;
    public float maxHeight = 450f;
    /// <summary>Room kept below the message for the buttons.</summary>
    public float buttonSize = 55f;
    public RectTransform? panel;
    public Text? descLabel;
    public Button? okButton;
    public Button? cancelButton;
    /// <summary>Optional full-screen button behind the panel that also cancels.</summary>
    public Button? backgroundCancelButton;
    [NonSerialized] public Action<bool>? resultCallback;

    bool _closed;

    public Popup_Confirm Setup(bool displayOkButton, bool displayCancelButton, Action<bool>? callback)
    {
        resultCallback = callback;
        okButton?.SceneObject.SetActive(displayOkButton);
        cancelButton?.SceneObject.SetActive(displayCancelButton);

        okButton?.onClick.AddListener(() => Close(true));
        cancelButton?.onClick.AddListener(() => Close(false));
        if (displayCancelButton) backgroundCancelButton?.onClick.AddListener(() => Close(false));

        if (displayOkButton && descLabel != null)
            descLabel.Transform.SetEdge(RectTransform.Edge.Bottom, descLabel.Transform.GetEdge(RectTransform.Edge.Bottom) + buttonSize);
        return this;
    }

    public Popup_Confirm Setup(string desc, bool displayOkButton, bool displayCancelButton, Action<bool>? callback)
    {
        Setup(displayOkButton, displayCancelButton, callback);
        return SetText(desc);
    }

    /// <summary>The message, with "{0}", "{1}"... filled from <paramref name="args"/>.</summary>
    public Popup_Confirm SetText(string desc, params object?[] args)
    {
        if (descLabel == null) return this;
        desc ??= "";
        try
        {
            descLabel.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, desc, args);
        }
        catch (FormatException)
        {
            // a stray brace in a message is shown as written rather than losing the message
            Log.Warning($"Popup_Confirm: message is not a format text, shown as it is: {desc}");
            descLabel.Value = desc;
        }
        return this;
    }

    protected override void Start()
    {
        FitPanel();
        UiShowHide.ShowAll(Transform);
    }

    /// <summary>Panel height = the label's top and bottom edges plus its preferred height, clamped.</summary>
    public void FitPanel()
    {
        if (panel == null || descLabel == null) return;
        var t = descLabel.Transform;
        var height = t.GetEdge(RectTransform.Edge.Top) + t.GetEdge(RectTransform.Edge.Bottom) + descLabel.PreferredHeight;
        panel.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, Math.Clamp(height, minHeight, maxHeight));
    }

    /// <summary>Closes the popup, then reports <paramref name="isok"/> (once).</summary>
    public void Close(bool isok)
    {
        if (_closed) return;
        _closed = true;
        GameManager.Game.Back(this);
        resultCallback?.Invoke(isok);
    }

    public override void Back() => Close(false);
}
