/*
 * Checks how TimeToString turns seconds into clock text. An hours field appears at 3600 seconds
 * but not at 125, and the second argument asks for 0 to 3 digits of fraction.
 */
using Vardek;

namespace Framework.Tests.Core;

public class UtilitiesTests
{
    [Theory]
    [InlineData(59, 0, "00:59")]
    [InlineData(125, 0, "02:05")]
    [InlineData(3600, 0, "01:00:00")]
    [InlineData(3725.5, 1, "01:02:05.5")]
    [InlineData(65.25, 2, "01:05.25")]
    [InlineData(65.125, 3, "01:05.125")]
    [InlineData(5.25, 1, "00:05.3")]   // halves away from zero
    [InlineData(5.5, 0, "00:06")]
    [InlineData(7.75, 4, "00:08")]     // unknown decimals: whole seconds
    [InlineData(0, 2, "00:00.00")]
    public void TimeToString_Formats(double seconds, int decimals, string expected)
        => Assert.Equal(expected, Utilities.TimeToString(seconds, decimals));
}
