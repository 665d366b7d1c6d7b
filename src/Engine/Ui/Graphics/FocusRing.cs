using System.Numerics;

namespace Engine;

/// <summary>
/// The keyboard focus made visible: a thick rim in <see cref="RingColor"/> around the focused control's graphic,
/// added by the event system while a control has the keyboard's focus.
/// </summary>
public sealed class FocusRing : Outline
{
    /// <summary>The game's amber, bright on the navy, green and red buttons alike.</summary>
    public static readonly Color RingColor = Color.FromHex("#FFC23D");
    public const float Width = 9f;

    public FocusRing()
    {
        effectColor = RingColor;
        effectDistance = new Vector2(Width, -Width);
        useGraphicAlpha = false;
    }
}
