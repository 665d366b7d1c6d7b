using System.Collections;
using Engine;

namespace Platform;

/// <summary>
/// The ad network of the desktop: ads "load" after <see cref="DesktopAdSettings.loadDelay"/> real seconds and succeed
/// at the configured fill rate; full-screen ads are the game's own overlay (<see cref="DesktopAdOverlay"/>) above
/// everything, the banner a strip at the bottom (<see cref="DesktopAdBanner"/>). After a show it loads the next ad of
/// that kind; after a failed load it tries again after <see cref="DesktopAdSettings.retryDelay"/>.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetwork
{
    public const string NetworkName = "DesktopAds";

    enum LoadState { Idle, Loading, Ready }

    readonly DesktopAdSettings _settings;
    readonly Func<float> _roll;
    readonly AdCallbackSlot _slot = new();
    readonly LoadState[] _state = new LoadState[3];
    readonly Action<AdKind>?[] _loaded = new Action<AdKind>?[3];
    readonly Action<AdKind>?[] _failed = new Action<AdKind>?[3];
    AdNetworkHost? _host;
    DesktopAdOverlay? _overlay;
    DesktopAdBanner? _banner;
    bool _bannerWanted;

    /// <param name="settings">Null reads "Configs/DesktopAds".</param>
    /// <param name="roll">Draws in [0, 1) deciding fills; the engine's random source unless a test stands in.</param>
    public DesktopAdNetwork(DesktopAdSettings? settings = null, Func<float>? roll = null)
    {
        _settings = settings?.Sanitised() ?? DesktopAdSettings.Load();
        _roll = roll ?? (() => Engine.Random.Value);
    }

    public string Name => NetworkName;

    public DesktopAdSettings Settings => _settings;

    /// <summary>The full-screen ad, once one was asked for.</summary>
    public DesktopAdOverlay? Overlay => _overlay != null && _overlay.IsAlive ? _overlay : null;

    public DesktopAdBanner? Banner => _banner != null && _banner.IsAlive ? _banner : null;

    public bool IsReady(AdKind kind) => _state[(int)kind] == LoadState.Ready;

    public void SetLoadCallbacks(AdKind kind, Action<AdKind> loaded, Action<AdKind> failed)
    {
        _loaded[(int)kind] = loaded;
        _failed[(int)kind] = failed;
    }

    public void Initialize(AdNetworkHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (_host != null && _host.IsAlive) return;
        _host = host;
        Log.Info($"{Name}: started (load {_settings.loadDelay:0.##} s, fill rewarded {_settings.rewardedFillRate:0.##}, interstitial {_settings.interstitialFillRate:0.##}, banner {_settings.bannerFillRate:0.##})");
        StartLoad(AdKind.Interstitial);
        StartLoad(AdKind.Rewarded);
    }

    public void Show(AdKind kind, AdShowCallbacks callbacks)
    {
        ArgumentNullException.ThrowIfNull(callbacks);
        if (kind == AdKind.Banner) throw new ArgumentException("Banners are shown with ShowBanner", nameof(kind));
        _slot.Begin(kind, callbacks);
        var host = LiveHost();
        if (host == null)
        {
            Log.Warning($"{Name}: show asked for before the network started");
            _slot.Error();
            return;
        }
        // An ad already on screen takes the new set; there is only one screen to show ads on.
        if (Overlay is { IsOpen: true }) return;
        if (_state[(int)kind] == LoadState.Ready) host.StartRoutine(OpenNextFrame(kind));
        else if (_state[(int)kind] == LoadState.Idle) StartLoad(kind);
    }

    public void ShowBanner(string position)
    {
        _bannerWanted = true;
        if (LiveHost() == null)
        {
            Log.Warning($"{Name}: banner asked for before the network started");
            return;
        }
        if (!string.Equals(position, "bottom", StringComparison.Ordinal)) Log.Warning($"{Name}: banner position \"{position}\" is not served; showing it at the bottom");
        if (_state[(int)AdKind.Banner] == LoadState.Ready) EnsureBanner().Visible = true;
        else if (_state[(int)AdKind.Banner] == LoadState.Idle) StartLoad(AdKind.Banner);
    }

    public void HideBanner()
    {
        _bannerWanted = false;
        if (Banner != null) Banner.Visible = false;
    }

    AdNetworkHost? LiveHost() => _host != null && _host.IsAlive ? _host : null;

    void StartLoad(AdKind kind)
    {
        var host = LiveHost();
        if (host == null) return;
        _state[(int)kind] = LoadState.Loading;
        host.StartRoutine(LoadRoutine(kind, 0f));
    }

    IEnumerator LoadRoutine(AdKind kind, float wait)
    {
        if (wait > 0f) yield return new WaitForSecondsRealtime(wait);
        if (_settings.loadDelay > 0f) yield return new WaitForSecondsRealtime(_settings.loadDelay);
        if (_roll() < _settings.FillRate(kind)) Loaded(kind);
        else Failed(kind);
    }

    void Loaded(AdKind kind)
    {
        _state[(int)kind] = LoadState.Ready;
        _loaded[(int)kind]?.Invoke(kind);
        if (kind == AdKind.Banner)
        {
            if (_bannerWanted) EnsureBanner().Visible = true;
        }
        else if (_slot.IsWaitingToOpen && _slot.PendingKind == kind && Overlay is not { IsOpen: true })
        {
            Open(kind);
        }
    }

    void Failed(AdKind kind)
    {
        _state[(int)kind] = LoadState.Idle;
        _failed[(int)kind]?.Invoke(kind);
        _slot.LoadFailed();
        // Interstitials and videos are kept stocked; a banner only while one is wanted.
        if (kind != AdKind.Banner || _bannerWanted)
        {
            var host = LiveHost();
            if (host == null) return;
            _state[(int)kind] = LoadState.Loading;
            host.StartRoutine(LoadRoutine(kind, _settings.retryDelay));
        }
    }

    IEnumerator OpenNextFrame(AdKind kind)
    {
        yield return null;
        // Another request may have taken the slot meanwhile; the ad then serves that one.
        if (!_slot.IsWaitingToOpen || Overlay is { IsOpen: true }) yield break;
        var pending = _slot.PendingKind ?? kind;
        if (_state[(int)pending] == LoadState.Ready) Open(pending);
        else if (_state[(int)pending] == LoadState.Idle) StartLoad(pending);
    }

    void Open(AdKind kind)
    {
        var host = LiveHost();
        if (host == null) return;
        _state[(int)kind] = LoadState.Idle;
        if (Overlay == null) _overlay = DesktopAdOverlay.Create(host.Transform);
        bool rewarded = kind == AdKind.Rewarded;
        float seconds = rewarded ? _settings.rewardedSeconds : _settings.interstitialSeconds;
        float closeAfter = rewarded ? 0f : _settings.interstitialCloseAfter;
        _overlay!.Open(rewarded, seconds, closeAfter, OnOverlayClosed);
        _slot.Opened();
    }

    void OnOverlayClosed(bool rewarded, bool watchedToEnd)
    {
        if (rewarded && watchedToEnd) _slot.Rewarded();
        else _slot.Closed();
        StartLoad(rewarded ? AdKind.Rewarded : AdKind.Interstitial);
    }

    DesktopAdBanner EnsureBanner()
    {
        if (Banner == null) _banner = DesktopAdBanner.Create(_host!.Transform);
        return _banner!;
    }
}
