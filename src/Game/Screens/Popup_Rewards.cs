/*
 * Shows what was won without granting it. Setup fills the card and stores the delay, so it must
 * run before Start, whose Reveal routine waits that long and then plays the entrance.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo.Screens;

/// <summary>Presents a reward already granted (gems, a hero or a hole) after a short delay; its own controls close it.</summary>
public class Popup_Rewards : GameState
{
    public SceneObject? emptyContent;
    public SceneObject? gemsContent;
    public Text? gemsLabel;
    public SceneObject? heroContent;
    public Image? heroImage;
    public float delay;
    /// <summary>The popup's closing control.</summary>
    public Button? closeButton;

    protected override void Awake() => closeButton?.onClick.AddListener(Back);

    public Popup_Rewards Setup(int gems, int heroId, int holeId, float delay)
    {
        emptyContent?.SetActive(heroId <= 0 && gems <= 0 && holeId <= 0);
        if (gems <= 0) gemsContent?.SetActive(false);
        else if (gemsLabel != null) gemsLabel.Value = "+" + gems.ToString(CultureInfo.InvariantCulture);

        // Hidden until a skin is found: an id the catalog does not know leaves it off. Hero and
        // hole share one image, so with both the hole's sprite, set last, is the one seen.
        heroContent?.SetActive(false);
        if (heroId > 0 && KivoFactory.Heros.Get(heroId) is { } hero) ShowSkin(hero.sprite);
        if (holeId > 0 && KivoFactory.Holes.Get(holeId) is { } hole) ShowSkin(hole.sprite);
        this.delay = delay;
        return this;
    }

    void ShowSkin(Sprite? sprite)
    {
        if (heroImage != null) heroImage.Sprite = sprite;
        heroContent?.SetActive(true);
    }

    protected override void Start() => StartRoutine(Reveal());

    IEnumerator Reveal()
    {
        // A delay of 0 goes straight to the entrance.
        if (delay > 0f) yield return new WaitForSeconds(delay);
        UiShowHide.ShowAll(Transform);
    }
}
