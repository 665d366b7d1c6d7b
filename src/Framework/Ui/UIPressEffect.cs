using System.Numerics;
using Engine;

namespace Vardek;

/// <summary>
/// The press look of a button: while held, its face shrinks a little and swaps to the sprite without the lip;
/// while the mouse is over it, the face grows a little (the hover look a desktop player expects).
/// The face is a child of the button, so the button's own show/hide scale stays untouched.
/// </summary>
public class UIPressEffect : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public RectTransform? face;
    public Image? image;
    public Sprite? pressedSprite;
    public float pressedScale = 0.94f;
    public float hoverScale = 1.04f;

    Sprite? _normalSprite;
    bool _pressed, _hovered;

    public bool IsPressed => _pressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        var selectable = GetComponent<Selectable>();
        if (selectable != null && !selectable.IsInteractable()) return;
        SetPressed(true);
    }

    public void OnPointerUp(PointerEventData eventData) => SetPressed(false);

    public void OnPointerEnter(PointerEventData eventData)
    {
        var selectable = GetComponent<Selectable>();
        _hovered = selectable == null || selectable.IsInteractable();
        ApplyScale();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        SetPressed(false);
        ApplyScale();
    }

    protected override void OnDisable()
    {
        _hovered = false;
        SetPressed(false);
        ApplyScale();
    }

    void ApplyScale()
    {
        if (face == null || IsNullOrDead(face)) return;
        float scale = _pressed ? pressedScale : _hovered ? hoverScale : 1f;
        face.LocalScale = new Vector3(scale, scale, 1f);
    }

    void SetPressed(bool pressed)
    {
        if (_pressed == pressed) return;
        _pressed = pressed;
        ApplyScale();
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
