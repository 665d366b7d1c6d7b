/*
 * Carries the tints and fade settings that Selectable reads: For picks the tint of a state, and
 * Selectable.DoStateTransition applies the multiplier and the fade time.
 */
namespace Engine;

/// <summary>Tints of a selectable per state, multiplied by <see cref="colorMultiplier"/>, faded over <see cref="fadeDuration"/> real seconds.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    /// <summary>
    /// Built anew on each read, so changing the returned value leaves these defaults as they are.
    /// </summary>
    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    /// <summary>
    /// The multiplier is not applied here. Normal and undefined values fall through to normalColor.
    /// </summary>
    public readonly Color For(Selectable.SelectionState state) => state switch
    {
        Selectable.SelectionState.Highlighted => highlightedColor,
        Selectable.SelectionState.Pressed => pressedColor,
        Selectable.SelectionState.Selected => selectedColor,
        Selectable.SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}
