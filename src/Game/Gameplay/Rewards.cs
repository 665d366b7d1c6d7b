using Engine;
using Kivo.Config;
using Kivo.Profiles;
using Vardek;

namespace Kivo.Gameplay;

/// <summary>Turns reward tables into concrete rewards by weighted chance, and finds the skins a level unlocks.</summary>
public static partial class Rewards
{
    public const string OverfullMessage = "The sum of, each Pack chance Percents, should not exceed 100";

    const int Nothing = 0, KeysEntry = 1, GemsEntry = 2, HeroEntry = 3, HoleEntry = 4;
    const int BagSize = 100;

    /// <summary>One draw from <paramref name="table"/>: each pack in turn may replace one field of the result.</summary>
    public static Result GetResult(RewardData? table)
    {
        var result = new Result();
        if (table?.packs == null) return result;
        var bag = new List<int>(BagSize);
        foreach (var pack in table.packs)
        {
            if (pack == null) continue;
            bag.Clear();
            Add(bag, KeysEntry, pack.keys.x);
            Add(bag, GemsEntry, pack.gems.x);
            Add(bag, HeroEntry, pack.chanceHero);
            Add(bag, HoleEntry, pack.chanceHole);
            // an oversized bag still draws: each chance becomes its share of the total
            if (bag.Count > BagSize) Log.Error(OverfullMessage);
            else Add(bag, Nothing, BagSize - bag.Count);

            switch (bag.RandomOne())
            {
                case Nothing: continue;
                case KeysEntry: result.keys = Amount(pack.keys); break;
                case GemsEntry: result.gems = Amount(pack.gems); break;
                case HeroEntry: result.hero = GetHero(); break;
                case HoleEntry: result.hole = GetHole(); break;
            }
            if (result.keys <= 0 && result.gems <= 0 && result.hero <= 0 && result.hole <= 0) result.gems = Amount(pack.gems);
        }
        return result;
    }

    /// <summary>The hero and hole that the profile's level unlocks and the player does not own yet.</summary>
    public static Result GetLevelEndResult()
    {
        var result = new Result();
        var hero = KivoFactory.Heros.GetReachLevelId(Profile.Level);
        if (hero != null && !Profile.HasHero(hero.Id)) result.hero = hero.Id;
        var hole = KivoFactory.Holes.GetReachLevelId(Profile.Level);
        if (hole != null && !Profile.HasHole(hole.Id)) result.hole = hole.Id;
        return result;
    }

    /// <summary>A random hero the player does not own that is not given by level; 0 when none is left.</summary>
    public static int GetHero() => Draw(KivoFactory.Heros.All.Count, Profile.HasHero, KivoFactory.Heros.Get);

    /// <summary>A random hole the player does not own that is not given by level; 0 when none is left.</summary>
    public static int GetHole() => Draw(KivoFactory.Holes.All.Count, Profile.HasHole, KivoFactory.Holes.Get);

    static int Draw(int count, Func<int, bool> owned, Func<int, Purchasable?> get)
    {
        var candidates = new List<int>();
        for (var id = 0; id < count; id++)
        {
            if (owned(id)) continue;
            var skin = get(id);
            // ids are expected to run without gaps; a missing one is simply not offered
            if (skin != null && skin.type != Purchasable.Type.ReachLevel) candidates.Add(id);
        }
        return candidates.RandomOne();
    }

    static void Add(List<int> bag, int entry, int times)
    {
        for (var i = 0; i < times; i++) bag.Add(entry);
    }

    // Inclusive range; a range written backwards is read the right way round.
    static int Amount(Vector3Int chance)
    {
        var lo = Math.Min(chance.y, chance.z);
        var hi = Math.Max(chance.y, chance.z);
        return Engine.Random.Range(lo, hi + 1);
    }
}
