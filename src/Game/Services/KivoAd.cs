using Engine;
using Platform;

namespace Kivo;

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

    public static AdMono? admono;
    public static Zone? bannerZone, rewaredZone, interstitialZone;

    /// <summary>Asked before any ad shows; one replaceable slot (null lets everything through).</summary>
    public static Func<AdPlace, bool>? OnPreOpen = AlwaysOpen;

    public static event Action<Zone>? OnLoaded;
    public static event Action<Zone>? OnLoadFailed;
    public static event Action<AdPlace>? OnOpened;
    public static event Action<AdPlace>? OnOpenFailed;
    public static event Action<AdPlace, bool>? OnClosed;

    static IAdNetwork? _network;

    /// <summary>The network <see cref="Initialize"/> took from <see cref="PlatformServices.AdNetwork"/>.</summary>
    public static IAdNetwork? Network => _network;

    public static bool IsInitialized => _network != null && admono != null && admono.IsAlive;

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
        _network = PlatformServices.AdNetwork;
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

    static bool AlwaysOpen(AdPlace place) => true;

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
        var net = _network!;
        var kind = place.type == AdPlace.Type.Rewarded ? AdKind.Rewarded : AdKind.Interstitial;
        Log.Info("KivoAd.ShowAd: " + zone.ZoneId);
        net.Show(kind, new AdShowCallbacks
        {
            Opened = () =>
            {
                Log.Info(net.Name + ".ShowAd.OnOpenAd: " + kind);
                OnOpened?.Invoke(place);
            },
            Closed = () =>
            {
                Log.Info(net.Name + ".ShowAd.OnCloseAd: " + kind);
                Answer(callback, false);
                OnClosed?.Invoke(place, false);
            },
            Rewarded = () =>
            {
                Log.Info(net.Name + ".ShowAd.OnRewarded: " + (callback?.Method.Name ?? "no callback"));
                Answer(callback, true);
                OnClosed?.Invoke(place, true);
            },
            Error = () =>
            {
                Log.Info(net.Name + ".ShowAd.Error: " + kind);
                Answer(callback, false);
                OnOpenFailed?.Invoke(place);
            },
        });
    }

    static void Answer(Action<bool>? callback, bool result)
    {
        if (callback == null) return;
        var mono = admono;
        // Without its component (destroyed) the answer still reaches the caller, at once.
        if (mono == null || !mono.IsAlive) callback(result);
        else mono.DelayCall(CallbackDelay, () => callback(result));
    }

    internal static void ZoneLoaded(Zone? zone, string request)
    {
        if (zone == null) return;
        zone.CurrentState = Zone.State.Ready;
        Log.Info(_network!.Name + "." + request + ".Loaded: " + zone.ZoneId);
        OnLoaded?.Invoke(zone);
    }

    internal static void ZoneLoadFailed(Zone? zone, string request, AdKind kind)
    {
        if (zone == null) return;
        zone.CurrentState = Zone.State.Idle;
        Log.Info(_network!.Name + "." + request + ".Error: " + kind);
        OnLoadFailed?.Invoke(zone);
    }

    /// <summary>Back to before <see cref="Initialize"/>: no zones, no component, no handlers, the open gate.</summary>
    public static void ResetForTests()
    {
        admono = null;
        _network = null;
        bannerZone = rewaredZone = interstitialZone = null;
        OnPreOpen = AlwaysOpen;
        OnLoaded = null;
        OnLoadFailed = null;
        OnOpened = null;
        OnOpenFailed = null;
        OnClosed = null;
    }
}
