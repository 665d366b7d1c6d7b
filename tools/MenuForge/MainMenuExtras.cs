using System.Numerics;
using Engine;
using Kivo.Screens;
using Vardek;
using static MenuForge.BetweenRunKit;

namespace MenuForge;

/// <summary>
/// What the main menu shows for the time between runs: the keys row in the HUD, the new-skins badge on the shop
/// button and the daily gift button under the settings button. All of it stays in the top band of the screen.
/// </summary>
public static class MainMenuExtras
{
    public static void Add(MenuKit kit, Transform root, Button shopButton)
    {
        KeysRow(root, Top, new Vector2(-60f, -68f), 76f);
        NewSkinsBadge(kit, shopButton);
        DailyButton(kit, root);
    }

    /// <summary>The win screen's reward gems fly from the trophy into the reward counter's icon.</summary>
    public static void RewardFlight(RectTransform holder, RectTransform gemIcon, RectTransform trophy)
    {
        BetweenRunKit.Flight(gemIcon, UiResourceParticle.GemResource, "Icons/Gem", new Vector2(110f, 110f));
        var flight = holder.SceneObject.AddComponent<UiRewardFlight>();
        flight.source = trophy;
        // the screen comes in and the counter starts a second after a change: the gems leave then
        flight.delay = 1f;
    }

    static void NewSkinsBadge(MenuKit kit, Button shopButton)
    {
        var badge = MenuKit.Node("NewSkins", shopButton.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f), new Vector2(18f, -18f), new Vector2(66f, 66f));
        MenuKit.Image(badge, MenuKit.Sprite("UI/Circle"), MenuKit.Red);
        var text = MenuKit.Stretched("Label", badge, 0f, 3f, 0f, 0f);
        var label = kit.Label(text, "1", MenuKit.CaptionSize + 4, true, MenuKit.White);
        var view = shopButton.SceneObject.AddComponent<UIViewNewUnlockedItemsNotification>();
        view.label = label;
        view.shopButton = shopButton;
    }

    static void DailyButton(MenuKit kit, Transform root)
    {
        var rt = MenuKit.Node("DailyReward", root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f),
            new Vector2(MenuKit.SafeMargin - 20f, -228f), new Vector2(190f, 250f));
        MenuKit.ShowHide(rt, SharedStates.SlideFromLeft, SharedStates.SlideToLeft, SharedStates.ButtonDelay + SharedStates.ButtonStagger);
        MenuKit.Image(rt, null, new Color(1f, 1f, 1f, 0f), raycast: true);

        var glow = At("Glow", rt, Top, new Vector2(0f, 50f), new Vector2(250f, 250f));
        MenuKit.Image(glow, MenuKit.Sprite("UI/Glow"), MenuKit.Amber.WithAlpha(0.8f));
        var disc = At("Disc", rt, Top, Vector2.Zero, new Vector2(150f, 160f));
        var face = MenuKit.Image(disc, MenuKit.Sprite("UI/ButtonRound"), MenuKit.Amber, raycast: true);
        var icon = At("Icon", disc, Middle, new Vector2(0f, 5f), new Vector2(96f, 96f));
        MenuKit.Image(icon, MenuKit.Sprite("Icons/Gift_White"), MenuKit.White);
        var dot = At("Dot", disc, Vector2.One, new Vector2(-14f, -14f), new Vector2(46f, 46f));
        MenuKit.Image(dot, MenuKit.Sprite("UI/Circle"), MenuKit.Red);
        var mark = MenuKit.Stretched("Label", dot, 0f, 2f, 0f, 0f);
        kit.Label(mark, "!", MenuKit.CaptionSize, true, MenuKit.White);

        // two short lines for the title, one for the countdown, inside the screen's margin
        var caption = At("Countdown", rt, Top, new Vector2(0f, -158f), new Vector2(200f, 96f));
        var label = Outlined(kit.Label(caption, "24:00:00", MenuKit.CaptionSize + 4, true, MenuKit.White, TextAnchor.UpperCenter), 3f);
        label.LineSpacing = 0.9f;

        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.TransitionMode = Selectable.Transition.None;
        var press = rt.SceneObject.AddComponent<UIPressEffect>();
        press.face = disc;
        press.pressedScale = 0.94f;

        var daily = rt.SceneObject.AddComponent<UiDailyReward>();
        daily.button = button;
        daily.label = label;
        daily.animator = Animator(disc.SceneObject, UiClips.DailyReady, UiDailyReward.ReadyAnimation);
        // the glow and the "!" dot say "ready" together with the title
        daily.readyMarkers = [glow.SceneObject, dot.SceneObject];
    }
}
