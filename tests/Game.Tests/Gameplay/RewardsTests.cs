/*
 * Tests reward drawing: Rewards.GetResult on hand-made tables, the random skin pickers and the
 * skins tied to a finished level. Pack and Table build small tables, and Draws seeds the engine's
 * random generator before drawing many times, so share checks are repeatable. Skin tests depend on
 * the profile, since owned skins are left out, and therefore set ownership or level before
 * drawing.
 */
using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Rewards = Kivo.Gameplay.Rewards;

namespace Game.Tests.Level;

public class RewardsTests : GameFixture
{

    /// <summary>
    /// In gems and keys, X is the chance in percent and Y and Z are the two ends of the amount
    /// range, both included. Hero and hole take a bare percentage.
    /// </summary>
    static RewardData.Pack Pack(Vector3Int gems = default, Vector3Int keys = default, int hero = 0, int hole = 0)
        => new() { gems = gems, keys = keys, chanceHero = hero, chanceHole = hole };

    static RewardData Table(params RewardData.Pack[] packs) => new() { packs = packs.ToList() };

    static List<Rewards.Result> Draws(RewardData table, int count = 300)
    {
        // Seeding on each call makes the draws of one table the same on every run, whatever used
        // the generator before.
        Engine.Random.InitState(1234);
        return Enumerable.Range(0, count).Select(_ => Rewards.GetResult(table)).ToList();
    }

    [Fact]
    public void CertainGems_AlwaysGiveAnAmountInTheInclusiveRange()
    {
        var draws = Draws(Table(Pack(gems: new Vector3Int(100, 5, 10))));

        Assert.All(draws, r => Assert.Equal((0, 0, 0), (r.keys, r.hero, r.hole)));
        // Range(5, 6) is the six values 5 to 10, so both ends and everything between must turn up
        // in the 300 draws.
        Assert.Equal(Enumerable.Range(5, 6), draws.Select(r => r.gems).Distinct().Order());
    }

    [Fact]
    public void AHeroWhenNoneIsLeft_FallsBackToThePacksGems()
    {
        foreach (var file in KivoFactory.Heros.All) Kivo.Profiles.Profile.AddHero(file.Id);

        // The gem chance is 0, so gems can only come from the hero draw that finds no hero left,
        // and they use the pack's 3 to 4 range.
        var draws = Draws(Table(Pack(gems: new Vector3Int(0, 3, 4), hero: 100)));

        Assert.All(draws, r => Assert.Equal(0, r.hero));
        Assert.All(draws, r => Assert.InRange(r.gems, 3, 4));
        Assert.Equal(0, Rewards.GetHero());
    }

    [Fact]
    public void NoChanceAtAll_GivesNothing_WithoutTheFallback()
    {
        // A gem range alone is not enough: with every chance at 0 the fallback must not pay it
        // out.
        var draws = Draws(Table(Pack(gems: new Vector3Int(0, 5, 10))));

        Assert.All(draws, r => Assert.False(r.Exist));
    }

    [Fact]
    public void ALaterPack_ReplacesTheEarlierAmount_ItDoesNotAdd()
    {
        // Both packs are certain, so each draw meets 1 key and then 3; adding them would give 4.
        var draws = Draws(Table(Pack(keys: new Vector3Int(100, 1, 1)), Pack(keys: new Vector3Int(100, 3, 3))));

        Assert.All(draws, r => Assert.Equal(3, r.keys));
    }

    [Fact]
    public void ChancesAbove100_AreReported_AndShareTheBag()
    {
        using var log = Log.Capture();

        var draws = Draws(Table(Pack(gems: new Vector3Int(150, 1, 1), keys: new Vector3Int(50, 1, 1))), 2000);

        Assert.True(log.Contains(LogLevel.Error, Rewards.OverfullMessage));
        // 150 : 50 of a bag of 200, never nothing
        Assert.All(draws, r => Assert.True(r.Exist));
        // The expected share is 150 / 200 = 0.75, with 0.05 of slack either way.
        Assert.InRange(draws.Count(r => r.gems > 0) / 2000f, 0.70f, 0.80f);
    }

    /// <summary>
    /// In the second row the chances sum to 25, so about three draws in four give nothing; the
    /// chances are not scaled up to fill the bag.
    /// </summary>
    [Theory]
    [InlineData(50, 50, 0.5f)]
    [InlineData(25, 0, 0.25f)]
    public void Chances_AreTakenOutOfAHundred(int gemChance, int keyChance, float expectedGemShare)
    {
        var draws = Draws(Table(Pack(gems: new Vector3Int(gemChance, 2, 2), keys: new Vector3Int(keyChance, 1, 1))), 4000);

        Assert.InRange(draws.Count(r => r.gems > 0) / 4000f, expectedGemShare - 0.04f, expectedGemShare + 0.04f);
        // Gems and keys of one pack compete for a single draw, so they cannot come together.
        Assert.DoesNotContain(draws, r => r.gems > 0 && r.keys > 0);
    }

    [Fact]
    public void BackwardsRange_IsReadTheRightWayRound()
    {
        Assert.All(Draws(Table(Pack(gems: new Vector3Int(100, 9, 7)))), r => Assert.InRange(r.gems, 7, 9));
    }

    [Fact]
    public void NoTable_GivesAnEmptyResult()
    {
        Assert.False(Rewards.GetResult(null).Exist);
        Assert.False(Rewards.GetResult(new RewardData { packs = null! }).Exist);
    }

    /// <summary>
    /// A result exists only through a value above zero: -5 gems count as nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, false, false, false)]
    [InlineData(1, 0, 0, 0, true, false, false)]
    [InlineData(0, 0, 2, 0, true, true, false)]
    [InlineData(0, 0, 0, 3, true, false, true)]
    [InlineData(0, -5, 0, 0, false, false, false)]
    public void Result_Flags(int keys, int gems, int hero, int hole, bool exist, bool heroExists, bool holeExists)
    {
        var r = new Rewards.Result { keys = keys, gems = gems, hero = hero, hole = hole };

        Assert.Equal((exist, heroExists, holeExists), (r.Exist, r.HeroEsit, r.HoleEsit));
    }

    [Fact]
    public void RandomSkin_IsNeverOwned_NorOneGivenByLevel()
    {
        Kivo.Profiles.Profile.AddHero(1);
        Kivo.Profiles.Profile.AddHole(0);
        Engine.Random.InitState(7);
        var heroes = Enumerable.Range(0, 200).Select(_ => Rewards.GetHero()).Distinct().ToList();
        var holes = Enumerable.Range(0, 200).Select(_ => Rewards.GetHole()).Distinct().ToList();

        static bool Offerable(Purchasable? skin) => skin != null && skin.type != Purchasable.Type.ReachLevel;
        var heroCandidates = Enumerable.Range(0, KivoFactory.Heros.All.Count).Where(id => id != 1 && Offerable(KivoFactory.Heros.Get(id))).ToList();
        var holeCandidates = Enumerable.Range(0, KivoFactory.Holes.All.Count).Where(id => id != 0 && Offerable(KivoFactory.Holes.Get(id))).ToList();
        // Equality works both ways: nothing outside the candidates may be drawn, and 200 draws
        // must reach each one of them.
        Assert.Equal(heroCandidates, heroes.Order());
        Assert.Equal(holeCandidates, holes.Order());
    }

    [Fact]
    public void LevelEnd_GivesTheSkinsOfTheLevelJustFinished_UnlessOwned()
    {
        var hero = KivoFactory.Heros.All.First(f => f.ids.Count >= 2);
        // Takes the second of the hero's ids as the level, so a lookup that matched only the first
        // would fail.
        Kivo.Profiles.Profile.Level = hero.ids[1];

        Assert.Equal(hero.Id, Rewards.GetLevelEndResult().hero);
        Kivo.Profiles.Profile.AddHero(hero.Id);
        Assert.Equal(0, Rewards.GetLevelEndResult().hero);
        // No skin is tied to a negative level, so the result has to be empty.
        Kivo.Profiles.Profile.Level = -3;
        Assert.False(Rewards.GetLevelEndResult().Exist);
    }
}
