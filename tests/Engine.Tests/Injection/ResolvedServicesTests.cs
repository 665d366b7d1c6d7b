/*
 * Checks how [Resolved] fields are filled from the services registered on the current game's
 * runtime. Each test makes a HeadlessHost first and adds components only afterwards, because
 * AddComponent resolves the fields, throws if it can't, and runs Awake before it returns. The last
 * test runs two hosts on two threads and uses a barrier to keep both alive while each reads its
 * own state.
 */
using Engine;

namespace Engine.Tests.Injection;

/// <summary>
/// Components get the services their game's host composed, filled before Awake; two games in one process each see
/// their own runtime and services.
/// </summary>
public class ResolvedServicesTests
{
    sealed class Wallet { public int Gems; }
    sealed class Clock;

    sealed class Shop : Behaviour
    {
        [Resolved] Wallet _wallet = null!;
        [Resolved(Optional = true)] Clock? _clock = null;
        /// <summary>
        /// Starts at -1, a value no wallet here holds, so a skipped Awake can't pass for one that
        /// read a wallet.
        /// </summary>
        public int GemsAtAwake = -1;
        public bool HadClock;
        public Wallet Wallet => _wallet;

        protected override void Awake()
        {
            GemsAtAwake = _wallet.Gems;
            HadClock = _clock != null;
        }
    }

    sealed class Exposed : Behaviour
    {
        [Resolved] public Wallet? wallet = null;
    }

    [Fact]
    public void ResolvedFields_AreFilledBeforeAwake_AndClonesResolveTheirOwn()
    {
        using var host = new HeadlessHost();
        var wallet = host.Runtime.Services.Add(new Wallet { Gems = 7 });
        var shop = new SceneObject("shop").AddComponent<Shop>();
        Assert.Equal(7, shop.GemsAtAwake);
        Assert.False(shop.HadClock);

        // Registered only after the first shop woke without a clock, so a clone that has one must
        // have resolved its fields anew instead of copying them.
        host.Runtime.Services.Add(new Clock());
        var copy = EngineObject.Instantiate(shop);
        Assert.Same(wallet, copy.Wallet);
        Assert.True(copy.HadClock);
    }

    [Fact]
    public void AMissingService_OrAPublicResolvedField_FailsTheAddWithTheirNames()
    {
        using var host = new HeadlessHost();
        var missing = Assert.Throws<InvalidOperationException>(() => new SceneObject("shop").AddComponent<Shop>());
        Assert.Contains("Shop._wallet", missing.Message);
        Assert.Contains("No Wallet is registered", missing.Message);

        // With a wallet registered, a missing service can no longer be the reason for the failure
        // below.
        host.Runtime.Services.Add(new Wallet());
        var exposed = Assert.Throws<InvalidOperationException>(() => new SceneObject("x").AddComponent<Exposed>());
        Assert.Contains("private and not stored", exposed.Message);
    }

    [Fact]
    public void TwoGamesOnTwoThreads_EachSeeTheirOwnRuntimeAndServices()
    {
        var gems = new int[2];
        var sameRuntime = new bool[2];
        var start = new Barrier(2);
        var threads = new Thread[2];
        for (var i = 0; i < 2; i++)
        {
            // A for loop has one variable for its whole run, so the lambda needs a copy; reading i
            // later could give the first thread 1 or 2.
            var game = i;
            threads[i] = new Thread(() =>
            {
                using var host = new HeadlessHost();
                host.Runtime.Services.Add(new Wallet { Gems = 100 + game });
                start.SignalAndWait();
                var shop = new SceneObject("shop").AddComponent<Shop>();
                host.Step(30);
                start.SignalAndWait();
                gems[game] = shop.Wallet.Gems;
                sameRuntime[game] = ReferenceEquals(EngineRuntime.Current, host.Runtime);
            });
            threads[i].Start();
        }
        foreach (var t in threads) t.Join();
        Assert.Equal([100, 101], gems);
        Assert.Equal([true, true], sameRuntime);
    }
}
