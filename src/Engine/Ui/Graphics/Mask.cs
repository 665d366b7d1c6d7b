namespace Engine;

/// <summary>
/// Clips its children to its rectangle. The window has no stencil buffer, so the clip is the rectangle's screen
/// bounds whatever the mask graphic's shape. <see cref="ShowMaskGraphic"/> false hides the graphic on this object.
/// </summary>
public class Mask : Behaviour
{
    [SerializeField] bool showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set => showMaskGraphic = value;
    }
}
