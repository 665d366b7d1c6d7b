using Engine;
using Vardek;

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

    // The ad manager belongs to the engine runtime: a new game (or test) starts before Initialize, with the open
    // gate and nobody listening.
    sealed class Ads
    {
        public AdMono? admono;
        public Zone? bannerZone, rewaredZone, interstitialZone;
        public Func<AdPlace, bool>? onPreOpen = AlwaysOpen;
        public Action<Zone>? onLoaded, onLoadFailed;
        public Action<AdPlace>? onOpened, onOpenFailed;
        public Action<AdPlace, bool>? onClosed;
        public IAdNetwork? network;
    }

    static readonly RuntimeLocal<Ads> Current = new(() => new Ads());

#pragma warning disable IDE1006 // the game's own names for them
    public static AdMono? admono { get => Current.Value.admono; set => Current.Value.admono = value; }
    public static Zone? bannerZone { get => Current.Value.bannerZone; set => Current.Value.bannerZone = value; }
    public static Zone? rewaredZone { get => Current.Value.rewaredZone; set => Current.Value.rewaredZone = value; }
    public static Zone? interstitialZone { get => Current.Value.interstitialZone; set => Current.Value.interstitialZone = value; }
#pragma warning restore IDE1006

    /// <summary>Asked before any ad shows; one replaceable slot (null lets everything through).</summary>
    public static Func<AdPlace, bool>? OnPreOpen { get => Current.Value.onPreOpen; set => Current.Value.onPreOpen = value; }

    public static event Action<Zone>? OnLoaded { add => Current.Value.onLoaded += value; remove => Current.Value.onLoaded -= value; }
    public static event Action<Zone>? OnLoadFailed { add => Current.Value.onLoadFailed += value; remove => Current.Value.onLoadFailed -= value; }
    public static event Action<AdPlace>? OnOpened { add => Current.Value.onOpened += value; remove => Current.Value.onOpened -= value; }
    public static event Action<AdPlace>? OnOpenFailed { add => Current.Value.onOpenFailed += value; remove => Current.Value.onOpenFailed -= value; }
    public static event Action<AdPlace, bool>? OnClosed { add => Current.Value.onClosed += value; remove => Current.Value.onClosed -= value; }

    /// <summary>The network <see cref="Initialize"/> took from <see cref="PlatformServices.AdNetwork"/>.</summary>
    public static IAdNetwork? Network => Current.Value.network;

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
        Current.Value.network = PlatformServices.AdNetwork;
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
        var net = Network!;
        var kind = place.type == AdPlace.Type.Rewarded ? AdKind.Rewarded : AdKind.Interstitial;
        Log.Info("KivoAd.ShowAd: " + zone.ZoneId);
        net.Show(kind, new AdShowCallbacks
        {
            Opened = () =>
            {
                Log.Info(net.Name + ".ShowAd.OnOpenAd: " + kind);
                Current.Value.onOpened?.Invoke(place);
            },
            Closed = () =>
            {
                Log.Info(net.Name + ".ShowAd.OnCloseAd: " + kind);
                Answer(callback, false);
                Current.Value.onClosed?.Invoke(place, false);
            },
            Rewarded = () =>
            {
                Log.Info(net.Name + ".ShowAd.OnRewarded: " + (callback?.Method.Name ?? "no callback"));
                Answer(callback, true);
                Current.Value.onClosed?.Invoke(place, true);
            },
            Error = () =>
            {
                Log.Info(net.Name + ".ShowAd.Error: " + kind);
                Answer(callback, false);
                Current.Value.onOpenFailed?.Invoke(place);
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
        Log.Info(Network!.Name + "." + request + ".Loaded: " + zone.ZoneId);
        Current.Value.onLoaded?.Invoke(zone);
    }

    internal static void ZoneLoadFailed(Zone? zone, string request, AdKind kind)
    {
        if (zone == null) return;
        zone.CurrentState = Zone.State.Idle;
        Log.Info(Network!.Name + "." + request + ".Error: " + kind);
        Current.Value.onLoadFailed?.Invoke(zone);
    }
}
