/*
 * Start marks the profile's current hero and hole as seen, then Collect fills one id list per skin
 * kind, and the badge shows their combined size or is hidden at zero. A press of the shop button
 * writes the seen flag for each listed id, empties both lists and hides the badge. The lists are a
 * snapshot: a skin that qualifies later is not counted until Start runs on a new instance.
 */
using System.Globalization;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Kivo.Profiles;
using Vardek;

namespace Kivo.Screens;

/// <summary>
/// The badge on the main menu's shop button: how many level-reached skins the player owns by level but has not looked
/// at yet. What was seen is kept per skin in protected storage.
/// </summary>
public class UIViewNewUnlockedItemsNotification : Base
{
    public const string HeroKey = "ShopNotifications.ShownHeros";
    public const string HoleKey = "ShopNotifications.ShownHoles";

    public Text? label;
    public Button? shopButton;

    readonly List<int> _heros = new();
    readonly List<int> _holes = new();

    /// <summary>Skins counted on the badge.</summary>
    public int Count => _heros.Count + _holes.Count;

    public static string GetHeroSaveLocation(int id) => HeroKey + id.ToString(CultureInfo.InvariantCulture);
    public static string GetHoleSaveLocation(int id) => HoleKey + id.ToString(CultureInfo.InvariantCulture);

    public static bool Seen(string key) => PlayerPrefsEx.GetObject(key, false);
    public static void MarkSeen(string key) => PlayerPrefsEx.SetObject(key, true);

    protected override void Start()
    {
        // Must come before Collect, which reads these flags; otherwise the skin in use could be
        // counted as new.
        MarkSeen(GetHeroSaveLocation(Profile.Hero));
        MarkSeen(GetHoleSaveLocation(Profile.Hole));
        Collect(KivoFactory.Heros.All.Count, KivoFactory.Heros.Get, GetHeroSaveLocation, _heros);
        Collect(KivoFactory.Holes.All.Count, KivoFactory.Holes.Get, GetHoleSaveLocation, _holes);
        shopButton?.onClick.AddListener(MarkAllSeen);
        if (Count == 0) Badge?.SetActive(false);
        else if (label != null) label.Value = Count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The label's parent object, so hiding it hides the number too; null when the label is unset
    /// or has no parent.
    /// </summary>
    SceneObject? Badge => label?.Transform.Parent?.SceneObject;

    void MarkAllSeen()
    {
        foreach (var id in _heros) MarkSeen(GetHeroSaveLocation(id));
        foreach (var id in _holes) MarkSeen(GetHoleSaveLocation(id));
        _heros.Clear();
        _holes.Clear();
        Badge?.SetActive(false);
    }

    static void Collect(int count, Func<int, Purchasable?> get, Func<int, string> key, List<int> into)
    {
        into.Clear();
        for (var id = 0; id < count; id++)
        {
            var skin = get(id);
            if (skin == null || skin.type != Purchasable.Type.ReachLevel) continue;
            // The comparison is strict: a skin with minLevelRequired 5 is first listed at level 6.
            if (skin.minLevelRequired < Profile.Level && !Seen(key(id))) into.Add(id);
        }
    }
}
