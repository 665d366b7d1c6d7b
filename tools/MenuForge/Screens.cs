/*
 * Pairs each screen's name with the method that builds its template, and builds the confirm and
 * loading cards itself. A builder takes a MenuKit, makes the root under the kit's inactive bench,
 * adds the backdrop and the cards, stores the parts in the screen class's fields and returns the
 * root's object. The root still hangs on the bench then, so it has to be used before the kit is
 * disposed, which destroys the bench.
 */
using System.Numerics;
using Engine;
using Kivo.Flow;
using Kivo.Screens;
using Vardek;

namespace MenuForge;

/// <summary>
/// The screen templates this tool writes, by name. A screen template: a full-screen root with its screen class;
/// a "Backdrop" (dim, fades) first; then its panels (pop in) whose buttons pop in a little later, one after
/// another; every moving element has a canvas group and a show/hide with shared state ids.
/// </summary>
public static class Screens
{
    /// <summary>
    /// Holds method references, so nothing is built until a Build is called with a kit. The names
    /// come from nameof and MenuKit.Screen names a root after its class, so renaming a screen class
    /// changes its entry here too.
    /// </summary>
    public static readonly (string Name, Func<MenuKit, SceneObject> Build)[] All =
    [
        (nameof(Popup_Confirm), BuildConfirm),
        (nameof(Popup_Loading), BuildLoading),
        (nameof(State_Main), GameScreens.BuildMain),
        (nameof(State_Playing), GameScreens.BuildPlaying),
        (nameof(Popup_Prelose), GameScreens.BuildPrelose),
        (nameof(Popup_Lose), GameScreens.BuildLose),
        (nameof(Popup_Pause), GameScreens.BuildPause),
        (nameof(State_Win), GameScreens.BuildWin),
        (nameof(Popup_Rewards), GameScreens.BuildRewards),
        (nameof(Popup_Shop), ShopScreen.Build),
        (nameof(Popup_OpenChest), ChestScreens.BuildBoard),
        (nameof(Popup_Chest), ChestScreens.BuildSingle),
        (nameof(Popup_Settings), SettingsScreens.BuildSettings),
        (nameof(Popup_Rateus), SettingsScreens.BuildRateus),
        (nameof(Popup_Worlds), SettingsScreens.BuildWorlds),
    ];

    static SceneObject BuildConfirm(MenuKit kit)
    {
        var popup = kit.Screen<Popup_Confirm>();
        var root = popup.Transform;

        var backdrop = MenuKit.Backdrop(root);
        // The button sits on the backdrop's own object, whose image already catches the pointer.
        // The card is a sibling with a raycast image of its own, so a press on the card does not
        // count as a press on the background.
        var background = backdrop.SceneObject.AddComponent<Button>();
        background.TransitionMode = Selectable.Transition.None;

        var panel = MenuKit.Panel(root, "Panel", new Vector2(MenuKit.PanelWidth, 560f), new Vector2(0f, 40f));
        MenuKit.Badge(panel, "Info", MenuKit.Green, -120f);
        // Stretched, so the text area follows the card's height: at 560 it is 560 - 230 - 64 = 266
        // units high, and every unit the card gains goes to the text.
        var desc = MenuKit.Stretched("Desc", panel, MenuKit.Padding, MenuKit.Padding + 8f, MenuKit.Padding, 230f);
        var label = kit.Label(desc, "Are you sure?", MenuKit.BodySize, false, MenuKit.Navy);
        label.LineSpacing = 1.15f;

        var ok = MenuKit.Node("OkButton", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2(0f, MenuKit.Padding), new Vector2(440f, MenuKit.ButtonHeight));
        var okButton = kit.PillButton(ok, "OK", MenuKit.Green, SharedStates.ButtonDelay);

        // the red round close sits on the panel's top right corner
        var cancel = MenuKit.Node("CancelButton", panel, Vector2.One, Vector2.One, new Vector2(0.5f),
            new Vector2(-28f, -28f), new Vector2(150f, 160f));
        var cancelButton = kit.RoundButton(cancel, "Close", MenuKit.Red, SharedStates.ButtonDelay + SharedStates.ButtonStagger);

        popup.panel = panel;
        popup.descLabel = label;
        popup.okButton = okButton;
        okButton.isDefault = true;
        popup.cancelButton = cancelButton;
        popup.backgroundCancelButton = background;
        // sized for the 1080×1920 canvas: one line of body text still gets a generous card
        popup.minHeight = 560f;
        popup.maxHeight = 1300f;
        // Derived from the pill's height, 150 + 48 = 198, so a change to ButtonHeight carries
        // over.
        popup.buttonSize = MenuKit.ButtonHeight + 48f;
        return popup.SceneObject;
    }

    static SceneObject BuildLoading(MenuKit kit)
    {
        var popup = kit.Screen<Popup_Loading>();
        var root = popup.Transform;
        MenuKit.Backdrop(root);

        var loading = MenuKit.Panel(root, "Default", new Vector2(600f, 400f));
        // The anchors span the card's width, so the negative width is an inset: 600 - 2 × 56 = 488
        // units for the text.
        var text = MenuKit.Node("Label", loading, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f),
            new Vector2(0f, -84f), new Vector2(-2f * MenuKit.Padding, 100f));
        kit.Label(text, "Loading...", MenuKit.HeadingSize, true, MenuKit.Navy);
        MenuKit.Dots(loading, new Vector2(0f, -70f), [MenuKit.Green, MenuKit.Purple, MenuKit.Amber]);

        var update = MenuKit.Panel(root, "Update", new Vector2(MenuKit.PanelWidth, 820f));
        // Both cards live in one template and overlap at the centre, so this one is saved switched
        // off and the loading card shows first. The popup gets references to both below.
        update.SceneObject.SetActive(false);
        MenuKit.Badge(update, "Star", MenuKit.Green, -150f);

        var heading = MenuKit.Node("Heading", update, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f),
            new Vector2(0f, -262f), new Vector2(-2f * MenuKit.Padding, 96f));
        kit.Label(heading, "Time to update!", MenuKit.HeadingSize, true, MenuKit.Navy);
        var body = MenuKit.Node("Message", update, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f),
            new Vector2(0f, -376f), new Vector2(-2f * MenuKit.Padding, 180f));
        kit.Label(body, "A new version of Pothole Rush is out.\nUpdate it to keep on rolling.", MenuKit.BodySize, false, MenuKit.Navy).LineSpacing = 1.15f;

        // Hangs from the bottom edge while the texts hang from the top: the message ends at 376 +
        // 180 = 556, the button starts at 820 - 64 - 150 = 606, which leaves 50 units between
        // them.
        var button = MenuKit.Node("UpdateButton", update, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2(0f, MenuKit.Padding + 8f), new Vector2(520f, MenuKit.ButtonHeight));
        var updateButton = kit.PillButton(button, "Update", MenuKit.Green, SharedStates.ButtonDelay);

        popup.defaultObject = loading.SceneObject;
        popup.updateObject = update.SceneObject;
        popup.updateButton = updateButton;
        return popup.SceneObject;
    }
}
