using Engine;
using Kivo.Gameplay;

namespace Kivo.Screens;

/// <summary>Tints its image or text (and, with <see cref="applyEffects"/>, their shadows and outlines) with the level's UI colour, once.</summary>
public class UiPlayModelColor : Behaviour
{
    public bool applyEffects = true;

    static readonly List<Shadow> Effects = new();

    protected override void Start()
    {
        var color = PlayModel.level.uiColor;
        if (GetComponent<Image>() is { } image) image.Color = color;
        if (GetComponent<Text>() is { } text) text.Color = color;
        if (applyEffects)
        {
            // Outline derives from Shadow, so one lookup finds both
            Effects.Clear();
            SceneObject.GetComponents(Effects);
            foreach (var effect in Effects) effect.EffectColor = color;
            Effects.Clear();
        }
        Destroy(this);
    }
}
