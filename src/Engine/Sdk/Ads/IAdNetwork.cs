namespace Engine;

/// <summary>
/// The advertising network's client. Main thread only; every callback arrives on the main thread.
/// <para>Show callbacks: the network keeps one set. A new show request replaces a set still pending. After
/// opened it forgets only opened; after closed, rewarded or error it forgets the whole set, so a request gets
/// at most one of those three. A load failure while a show is pending goes to the kind's failed callback
/// first, then to the pending show's error.</para>
/// </summary>
public interface IAdNetwork
{
    /// <summary>The network's name, which begins its log lines.</summary>
    string Name { get; }

    /// <summary>Registers the loaded and failed callbacks of one kind, replacing earlier ones.</summary>
    void SetLoadCallbacks(AdKind kind, Action<AdKind> loaded, Action<AdKind> failed);

    /// <summary>Starts the network on its own scene component; begins loading one interstitial and one rewarded ad.</summary>
    void Initialize(AdNetworkHost host);

    /// <summary>Shows an interstitial or rewarded ad; the outcome arrives through the callbacks.</summary>
    void Show(AdKind kind, AdShowCallbacks callbacks);

    /// <summary>Requests and shows a banner at a named position ("bottom").</summary>
    void ShowBanner(string position);

    void HideBanner();
}
