using Engine;

namespace Vardek;

/// <summary>Helpers on UI buttons; an absent button is left alone.</summary>
public static class ButtonEx
{
    /// <summary>Sets the flag and fades the whole button (through a canvas group) to its normal or disabled alpha.</summary>
    public static Button? SetInteractable(this Button? self, bool interactable)
    {
        if (self == null || EngineObject.IsNullOrDead(self)) return self;
        var group = self.GetComponent<CanvasGroup>() ?? self.SceneObject.AddComponent<CanvasGroup>();
        var colors = self.Colors;
        group.Alpha = interactable ? colors.normalColor.a : colors.disabledColor.a;
        self.Interactable = interactable;
        return self;
    }

    /// <summary>Sets the text of the button's label (its own, else the first among its active children).</summary>
    public static Button? SetText(this Button? self, string text)
    {
        if (self == null || EngineObject.IsNullOrDead(self)) return self;
        var label = self.GetComponentInChildren<Text>();
        if (label != null) label.Value = text;
        return self;
    }
}
