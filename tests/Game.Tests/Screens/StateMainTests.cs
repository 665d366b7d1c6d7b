/*
 * Checks that State_Main.LevelEvents names two events on reaching levels 6, 11, 21 and 51, and
 * none for 2, 5 and 7, where a null result also passes.
 */
using Kivo.Flow;


namespace Game.Tests.Screens;

public sealed class StateMainTests
{
    [Theory]
    [InlineData(6, "wygzd", "qjive")]
    [InlineData(11, "ldabu", "oxmfg")]
    [InlineData(21, "eoxxf", "zbwdp")]
    [InlineData(51, "yywym", "yhgcf")]
    [InlineData(7, null, null)]
    [InlineData(5, null, null)]
    [InlineData(2, null, null)]
    public void LevelEvents_NameTwoEventsForTheMilestonesOnly(int newLevel, string? first, string? second)
    {
        var events = State_Main.LevelEvents(newLevel);
        Assert.Equal(first, events?.First);
        Assert.Equal(second, events?.Second);
    }
}
