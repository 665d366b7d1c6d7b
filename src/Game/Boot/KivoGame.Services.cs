using System.Globalization;
using Engine;
using Kivo.Config;
using Kivo.Profiles;
using Kivo.Screens;
using Kivo.Services;
using Vardek;

namespace Kivo.Boot;

public abstract partial class KivoGame
{
    /// <summary>Seconds a daily-reward reminder needs, both as the configured interval and as the time left.</summary>
    public const int ReminderMinSeconds = 10;
    public const int ReminderMinText = 5;
    public const string ReminderIcon = "app_icon";

    /// <summary>Ads with their analytics hooks and gate, then notifications with the daily-reward reminder.</summary>
    void StartServices()
    {
        var zones = KivoConfig.AdZones;
        KivoAd.Initialize(zones.banner, zones.rewarded, zones.interstitial);
        // this game's ad manager, wired to its analytics and its gate
        var ads = _services.Ads;
        ads.onLoaded += ReportLoaded;
        ads.onLoadFailed += ReportLoadFailed;
        ads.onPreOpen = MayOpen;
        ads.onOpened += ReportOpened;
        ads.onOpenFailed += ReportOpenFailed;
        ads.onOpened += StartCooldown;
        ads.onClosed += (place, _) => StartCooldown(place);

        LocalNotification.Initialize(KivoConfig.Notifications.items);
        if (WantsDailyReminder()) LocalNotification.OnScheduleNotification += ScheduleDailyReminder;
    }

    /// <summary>
    /// Rewarded places always open; banners from the configured level on, and only online; interstitials online when
    /// the interstitial policy lets them (level, cooldown, retries of one level).
    /// </summary>
    public static bool MayOpen(AdPlace place)
    {
        if (place == null) return false;
        if (place.type == AdPlace.Type.Rewarded) return true;
        if (!PlatformServices.Network.IsReachable) return false;
        if (place.type == AdPlace.Type.Interstitial) return InterstitialPolicy.TryAllow(KivoConfig.AdPlaces, Profile.Level);
        return Profile.Level >= KivoConfig.AdPlaces.interestitialMinLevel;
    }

    static void StartCooldown(AdPlace place)
    {
        if (place.type != AdPlace.Type.Banner) InterstitialPolicy.AdOnScreen();
    }

    static void ReportLoaded(KivoAd.Zone zone)
    {
        var placement = zone?.zoneGoogle ?? string.Empty;
        if (ReferenceEquals(zone, KivoAd.rewaredZone)) KivoAnalytics.Ad.Rewarded.Loaded(placement);
        else if (ReferenceEquals(zone, KivoAd.interstitialZone)) KivoAnalytics.Ad.Interstitial.Loaded(placement);
        else KivoAnalytics.Ad.Banner.Loaded(placement);
    }

    static void ReportLoadFailed(KivoAd.Zone zone)
    {
        var placement = zone?.zoneGoogle ?? string.Empty;
        if (ReferenceEquals(zone, KivoAd.rewaredZone)) KivoAnalytics.Ad.Rewarded.Failed(placement);
        else if (ReferenceEquals(zone, KivoAd.interstitialZone)) KivoAnalytics.Ad.Interstitial.Failed(placement);
        else KivoAnalytics.Ad.Banner.Failed(placement);
    }

    static void ReportOpened(AdPlace place)
    {
        switch (place.type)
        {
            case AdPlace.Type.Rewarded: KivoAnalytics.Ad.Rewarded.Showed(place.name); break;
            case AdPlace.Type.Interstitial: KivoAnalytics.Ad.Interstitial.Showed(place.name); break;
            default: KivoAnalytics.Ad.Banner.Showed(place.name); break;
        }
    }

    static void ReportOpenFailed(AdPlace place)
    {
        switch (place.type)
        {
            case AdPlace.Type.Rewarded: KivoAnalytics.Ad.Rewarded.Failed(place.name); break;
            case AdPlace.Type.Interstitial: KivoAnalytics.Ad.Interstitial.Failed(place.name); break;
            default: KivoAnalytics.Ad.Banner.Failed(place.name); break;
        }
    }

    /// <summary>Whether the configuration asks for a daily-reward reminder that can be scheduled.</summary>
    public static bool WantsDailyReminder()
    {
        var variants = KivoConfig.DynamicData.dailyReward;
        if (variants == null || variants.Count == 0) return false;
        var daily = KivoConfig.DailyReward;
        return daily.interval > ReminderMinSeconds && (daily.notif?.Length ?? 0) >= ReminderMinText;
    }

    static void ScheduleDailyReminder()
    {
        var daily = KivoConfig.DailyReward;
        // read as the main menu's button reads it: a clock set back never pushes the reminder past one interval
        var remain = UiDailyReward.RemainingSeconds(daily.interval);
        if (remain > ReminderMinSeconds) LocalNotification.SendNotification(remain, daily.notif, ReminderIcon);
    }

    protected static int AbGroup(int current) => KivoAnalytics.ABTest.GetGroup(current);

    protected static float AbValue(string key, float current) => KivoAnalytics.ABTest.Get(key, current);

    protected static int AbValue(string key, int current) => KivoAnalytics.ABTest.Get(key, current);

    /// <summary>The remote text of an A/B value, or null while there is none (the current value stays).</summary>
    protected static string? AbText(string key, IFormattable current)
    {
        var fallback = current.ToString(null, CultureInfo.InvariantCulture);
        var text = KivoAnalytics.ABTest.Get(key, fallback);
        return text == fallback ? null : text;
    }

    /// <summary>A refused value changes nothing, so the saved configuration never holds it.</summary>
    protected static void IgnoredAbValue(string key, string text, string? problem, object kept) =>
        Log.Warning($"Game: ignored the A/B value {key} \"{Shorten(text)}\": it {problem}; keeping {kept}");

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    static void ListenForRemoteValues(Action handler) => KivoAnalytics.ABTest.OnRecieved = handler;
}
