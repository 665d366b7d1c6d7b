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

    /// <summary>The navy ring for amber and gold faces (gift, shop), where an amber rim would vanish.</summary>
    public static readonly Color ContrastColor = Color.FromHex("#1E2A44");
    public const float Width = 9f;
    const float InvisibleFace = 0.1f;

    public FocusRing()
    {
        effectColor = RingColor;
        effectDistance = new Vector2(Width, -Width);
        useGraphicAlpha = false;
    }

    /// <summary>
    /// The ring colour that stands out against a face of colour <paramref name="face"/>. A face that is not drawn (a
    /// text button's tap area) shows the ring as a plate behind its label, so the plate must contrast with the label:
    /// navy behind light text, amber behind dark.
    /// </summary>
    public static Color For(Color face, Color? label = null)
    {
        if (face.a < InvisibleFace && label is { } text)
            return 0.299f * text.r + 0.587f * text.g + 0.114f * text.b > 0.5f ? ContrastColor : RingColor;
        float distance = MathF.Abs(face.r - RingColor.r) + MathF.Abs(face.g - RingColor.g) + MathF.Abs(face.b - RingColor.b);
        return distance < 0.5f ? ContrastColor : RingColor;
    }
}
