using System.Globalization;
using System.Text;
using Kivo.Config;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Services;
using Platform.Testing;
using Vardek;

namespace PotholeRush;

/// <summary>
/// What a soak's player met between runs: the full-screen ads let through per kind, the gems earned by play and by
/// ads, and the level at which each skin sold for gems became affordable (gems counted as earned, none spent).
/// </summary>
public sealed class SoakEconomy : IDisposable
{
    readonly ScriptedAdNetwork _ads;
    readonly Dictionary<string, int> _affordableAt = new();
    int _startGems = -1, _adGems, _rewardedWatched;

    public SoakEconomy(ScriptedAdNetwork ads)
    {
        _ads = ads;
        KivoAd.OnClosed += Closed;
    }

    public void Dispose() => KivoAd.OnClosed -= Closed;

    // The multiplier pays its extra gems 0.01 s after the reward: counted here from the unmultiplied reward.
    void Closed(AdPlace place, bool rewarded)
    {
        if (!rewarded) return;
        _rewardedWatched++;
        if (place == State_Win.MultiplierPlace && place.reward > 1) _adGems += PlayModel.result.reward.gems * (place.reward - 1);
    }

    /// <summary>Called once the main menu shows after a run of <paramref name="level"/>.</summary>
    public void AfterRun(int level)
    {
        if (_startGems < 0) _startGems = 0;
        foreach (var (name, price) in GemSkins())
            if (!_affordableAt.ContainsKey(name) && Profile.Gems >= price) _affordableAt[name] = level;
    }

    /// <summary>Before the first run: the gems the profile starts with are neither play nor ads.</summary>
    public void Begin() => _startGems = Profile.Gems;

    public string Summary(int levels)
    {
        int total = Profile.Gems - _startGems;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Soak economy over {levels} levels: interstitials {Count("Show Interstitial")}, rewarded shown {Count("Show Rewarded")} (watched {_rewardedWatched}), banner requests {Count("ShowBanner bottom")}; ");
        text.Append(CultureInfo.InvariantCulture, $"gems from play {total - _adGems}, from ads {_adGems}, starting {_startGems}; affordable:");
        foreach (var (name, price) in GemSkins())
            text.Append(CultureInfo.InvariantCulture, $" {name} ({price}) {(_affordableAt.TryGetValue(name, out var at) ? "at level " + at : "not yet")};");
        return text.ToString();
    }

    int Count(string call) => _ads.Calls.Count(c => c == call);

    static IEnumerable<(string Name, int Price)> GemSkins()
    {
        foreach (var file in KivoFactory.Heros.All)
            if (KivoFactory.Heros.Get(file.Id) is { type: Purchasable.Type.Gem, gemPrice: > 0 } hero) yield return ("hero " + file.Id, hero.gemPrice);
        foreach (var file in KivoFactory.Holes.All)
            if (KivoFactory.Holes.Get(file.Id) is { type: Purchasable.Type.Gem, gemPrice: > 0 } hole) yield return ("hole " + file.Id, hole.gemPrice);
    }
}
