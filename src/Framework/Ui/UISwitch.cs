using System.Numerics;
using Engine;

namespace Vardek;

/// <summary>
/// The look of an on/off switch: follows its toggle (also when set from code) by sliding the knob to the on or off
/// end of the track and colouring the track.
/// </summary>
public class UISwitch : Behaviour
{
    public Toggle? toggle;
    public Image? track;
    public RectTransform? knob;
    public Color onColor = Color.FromHex("#38C172");
    public Color offColor = Color.FromHex("#C9D0DC");
    /// <summary>The knob's x on the track when on (off is the negative).</summary>
    public float knobTravel = 40f;

    bool _shown;
    bool _applied;

    protected override void Start() => Apply(force: true);

    protected override void LateUpdate() => Apply(force: false);

    void Apply(bool force)
    {
        if (toggle == null || IsNullOrDead(toggle)) return;
        bool on = toggle.IsOn;
        if (!force && _applied && on == _shown) return;
        _applied = true;
        _shown = on;
        if (track != null && !IsNullOrDead(track)) track.Color = on ? onColor : offColor;
        if (knob != null && !IsNullOrDead(knob)) knob.AnchoredPosition = new Vector2(on ? knobTravel : -knobTravel, knob.AnchoredPosition.Y);
    }
}
