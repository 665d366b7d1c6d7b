using System.Numerics;
using Engine;

namespace Vardek;

/// <summary>
/// The press look of a button: while held, its face shrinks a little and swaps to the sprite without the lip.
/// The face is a child of the button, so the button's own show/hide scale stays untouched.
/// </summary>
public class UIPressEffect : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public RectTransform? face;
    public Image? image;
    public Sprite? pressedSprite;
    public float pressedScale = 0.94f;

    Sprite? _normalSprite;
    bool _pressed;

    public bool IsPressed => _pressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        var selectable = GetComponent<Selectable>();
        if (selectable != null && !selectable.IsInteractable()) return;
        SetPressed(true);
    }

    public void OnPointerUp(PointerEventData eventData) => SetPressed(false);

    public void OnPointerExit(PointerEventData eventData) => SetPressed(false);

    protected override void OnDisable() => SetPressed(false);

    void SetPressed(bool pressed)
    {
        if (_pressed == pressed) return;
        _pressed = pressed;
        if (face != null && !IsNullOrDead(face))
            face.LocalScale = pressed ? new Vector3(pressedScale, pressedScale, 1f) : Vector3.One;
        if (image == null || IsNullOrDead(image) || pressedSprite == null) return;
        if (pressed)
        {
            _normalSprite = image.Sprite;
            image.Sprite = pressedSprite;
        }
        else if (_normalSprite != null)
        {
            image.Sprite = _normalSprite;
        }
    }
}
