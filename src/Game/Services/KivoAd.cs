using Engine;
using Kivo.Config;

namespace Kivo.Services;

/// <summary>
/// The game's only door to the ad network. Screens ask for an ad place; the answer comes back once, through a
/// yes-or-no callback that is true only for a rewarded video watched to its reward. Game-wide events (raised before
/// the callback, which follows 0.01 s later on <see cref="admono"/>) let the boot wire ads to analytics, and
/// <see cref="OnPreOpen"/> decides per place whether an ad may show at all.
/// </summary>
public static partial class KivoAd
{
    public const string ObjectName = "KivoAd";
    public const string BannerPosition = "bottom";
    /// <summary>The caller's callback follows the events this much later, once the full-screen ad gave control back.</summary>
    public const float CallbackDelay = 0.01f;

    // The ad manager is held by the game's services: a new game (or test) starts before Initialize, with the open
    // gate and nobody listening.
    static AdState Current => GameServices.Current.Ads;

#pragma warning disable IDE1006 // the game's own names for them
    public static AdMono? admono { get => Current.admono; set => Current.admono = value; }
    public static Zone? bannerZone { get => Current.bannerZone; set => Current.bannerZone = value; }
    public static Zone? rewaredZone { get => Current.rewaredZone; set => Current.rewaredZone = value; }
    public static Zone? interstitialZone { get => Current.interstitialZone; set => Current.interstitialZone = value; }
#pragma warning restore IDE1006

    /// <summary>Asked before any ad shows; one replaceable slot (null lets everything through).</summary>
    public static Func<AdPlace, bool>? OnPreOpen { get => Current.onPreOpen; set => Current.onPreOpen = value; }

    public static event Action<Zone>? OnLoaded { add => Current.onLoaded += value; remove => Current.onLoaded -= value; }
    public static event Action<Zone>? OnLoadFailed { add => Current.onLoadFailed += value; remove => Current.onLoadFailed -= value; }
    public static event Action<AdPlace>? OnOpened { add => Current.onOpened += value; remove => Current.onOpened -= value; }
    public static event Action<AdPlace>? OnOpenFailed { add => Current.onOpenFailed += value; remove => Current.onOpenFailed -= value; }
    public static event Action<AdPlace, bool>? OnClosed { add => Current.onClosed += value; remove => Current.onClosed -= value; }

    /// <summary>The network <see cref="Initialize"/> took from <see cref="PlatformServices.AdNetwork"/>.</summary>
    public static IAdNetwork? Network => Current.network;

    public static bool IsInitialized => Network != null && admono != null && admono.IsAlive;

    /// <summary>Stores the zones and creates the "KivoAd" object; the network starts before its first frame.</summary>
    public static void Initialize(Zone banner, Zone rewarded, Zone interstitial)
    {
        bannerZone = banner ?? new Zone();
        rewaredZone = rewarded ?? new Zone();
        interstitialZone = interstitial ?? new Zone();
        bannerZone.CurrentState = Zone.State.Idle;
        rewaredZone.CurrentState = Zone.State.Idle;
        interstitialZone.CurrentState = Zone.State.Idle;
        if (admono != null && admono.IsAlive)
        {
            Log.Warning("KivoAd.Initialize: already initialised; keeping the running ad manager with the new zones");
            return;
        }
        var services = GameServices.Current;
        services.Ads.network = services.Clients.AdNetwork;
        var so = new SceneObject(ObjectName);
        admono = so.AddComponent<AdMono>();
        EngineObject.DontDestroyOnLoad(so);
    }

    /// <summary>Shows the place's kind of ad; a banner ignores the callback.</summary>
    public static void Show(AdPlace place, Action<bool>? callback = null)
    {
        if (place == null)
        {
            Log.Warning("KivoAd.Show: no ad place given");
            callback?.Invoke(false);
            return;
        }
        switch (place.type)
        {
            case AdPlace.Type.Rewarded: Rewarded.Show(place, callback); break;
            case AdPlace.Type.Interstitial: Interstitial.Show(place, callback); break;
            case AdPlace.Type.Banner: Banner.Show(place); break;
            default:
                Log.Warning($"KivoAd.Show: ad place \"{place.name}\" has an unknown type {(int)place.type}");
                callback?.Invoke(false);
                break;
        }
    }

    static bool MayOpen(AdPlace place) => OnPreOpen?.Invoke(place) ?? true;

    // Shared by rewarded and interstitial: gate, count, then the network.
    static void ShowFullScreen(AdPlace place, Action<bool>? callback, Zone? zone)
    {
        if (place == null)
        {
            Log.Warning("KivoAd.Show: no ad place given");
            callback?.Invoke(false);
            return;
        }
        if (!IsInitialized || zone == null)
        {
            // Asked before the boot started ads: answered like a refusal rather than failing.
            Log.Warning($"KivoAd.Show: \"{place.name}\" asked for before KivoAd.Initialize");
            callback?.Invoke(false);
            return;
        }
        if (!MayOpen(place))
        {
            callback?.Invoke(false);
            return;
        }
        place.Index++;
        ShowAd(zone, place, callback);
    }

    static void ShowAd(Zone zone, AdPlace place, Action<bool>? callback)
    {
        // the answer goes to the game that asked, whenever the network gives it
        var ads = Current;
        var net = ads.network!;
        var kind = place.type == AdPlace.Type.Rewarded ? AdKind.Rewarded : AdKind.Interstitial;
        Log.Info("KivoAd.ShowAd: " + zone.ZoneId);
        net.Show(kind, new AdShowCallbacks
        {
            Opened = () =>
            {
                Log.Info(net.Name + ".ShowAd.OnOpenAd: " + kind);
                ads.onOpened?.Invoke(place);
            },
            Closed = () =>
            {
                Log.Info(net.Name + ".ShowAd.OnCloseAd: " + kind);
                Answer(ads, callback, false);
                ads.onClosed?.Invoke(place, false);
            },
            Rewarded = () =>
            {
                Log.Info(net.Name + ".ShowAd.OnRewarded: " + (callback?.Method.Name ?? "no callback"));
                Answer(ads, callback, true);
                ads.onClosed?.Invoke(place, true);
            },
            Error = () =>
            {
                Log.Info(net.Name + ".ShowAd.Error: " + kind);
                Answer(ads, callback, false);
                ads.onOpenFailed?.Invoke(place);
            },
        });
    }

    static void Answer(AdState ads, Action<bool>? callback, bool result)
    {
        if (callback == null) return;
        var mono = ads.admono;
        // Without its component (destroyed) the answer still reaches the caller, at once.
        if (mono == null || !mono.IsAlive) callback(result);
        else mono.DelayCall(CallbackDelay, () => callback(result));
    }

    internal static void ZoneLoaded(AdState ads, Zone? zone, string request)
    {
        if (zone == null) return;
        zone.CurrentState = Zone.State.Ready;
        Log.Info(ads.network!.Name + "." + request + ".Loaded: " + zone.ZoneId);
        ads.onLoaded?.Invoke(zone);
    }

    internal static void ZoneLoadFailed(AdState ads, Zone? zone, string request, AdKind kind)
    {
        if (zone == null) return;
        zone.CurrentState = Zone.State.Idle;
        Log.Info(ads.network!.Name + "." + request + ".Error: " + kind);
        ads.onLoadFailed?.Invoke(zone);
    }
}
