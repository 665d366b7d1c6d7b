/*
 * Checks CryptoInt, a value type that converts to and from int but stores its number in mixed form
 * under a key. The key depends on DeviceClock, so tests override the clock to repeat a key or
 * force a new one. The stored words must agree with each other; if one is altered, the value reads
 * as 0. Increments and assignments through Value must draw a new key while keeping the number
 * right.
 */
using Engine;
using Vardek;

namespace Framework.Tests.Storage;

public sealed class CryptoIntTests : StorageFixture
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(123456)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Value_ReadsBackWhatWasAssigned(int value)
    {
        CryptoInt n = value;
        Assert.Equal(value, n.Value);
        int back = n;
        Assert.Equal(value, back);
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), n.ToString());
        Assert.NotEqual(0, n.k);
        Assert.Equal(value, n.c);
    }

    /// <summary>
    /// The fixed seed makes a failing key repeatable. The listed keys cover zero, both extremes and
    /// the two counts around the 32-bit shift width. With 200 random keys this makes 207 keys of
    /// six values, 1242 round trips.
    /// </summary>
    [Fact]
    public void Mix_IsReversible_ForEveryKey()
    {
        var r = new SeededRandom(11);
        int[] keys = { 0, 1, -1, 31, 32, int.MinValue, int.MaxValue };
        foreach (var key in keys.Concat(Enumerable.Range(0, 200).Select(_ => r.Next(int.MinValue, int.MaxValue))))
        {
            foreach (var x in new[] { 0, 1, -1, int.MinValue, int.MaxValue, r.Next(int.MinValue, int.MaxValue) })
                Assert.Equal(x, CryptoInt.Decrypt(CryptoInt.Encrypt(x, key), key));
        }
        Assert.Equal(0, CryptoInt.Decrypt(0, 0));
    }

    [Fact]
    public void SameValue_AtTwoTimes_IsStoredDifferently()
    {
        var t = new DateTime(2024, 5, 1, 12, 0, 0);
        DeviceClock.Override(() => t);
        CryptoInt a = 500;
        // The clock override reads this variable on each call, so moving it by one tick changes
        // the next key.
        t = t.AddTicks(1);
        CryptoInt b = 500;

        Assert.NotEqual(a.k, b.k);
        Assert.NotEqual(a.v, b.v);
        Assert.Equal(a.Value, b.Value);
        // Equality goes by the number, since the stored words of the two differ.
        Assert.Equal(a, b);
    }

    [Fact]
    public void SameClockReading_GivesTheSameKey()
    {
        DeviceClock.Override(() => new DateTime(2024, 5, 1));
        Assert.Equal(new CryptoInt(1).k, new CryptoInt(99).k);
    }

    /// <summary>
    /// Runs from tick 0 upwards, so a clock reading of zero is covered as well.
    /// </summary>
    [Fact]
    public void Key_IsNeverZero_OverManyClockReadings()
    {
        long ticks = 0;
        DeviceClock.Override(() => new DateTime(ticks));
        for (ticks = 0; ticks < 5000; ticks++) Assert.NotEqual(0, new CryptoInt(7).k);
    }

    /// <summary>
    /// Changing any one word breaks the agreement and 250 reads as 0. The increment works from that
    /// reading, so it gives 1 and not 251.
    /// </summary>
    [Theory]
    [InlineData("c")]
    [InlineData("v")]
    [InlineData("k")]
    public void TamperedWord_ReadsAsZero_AndIncrementsToOne(string word)
    {
        CryptoInt n = 250;
        switch (word)
        {
            case "c": n.c = 9999; break;
            case "v": n.v ^= 0x40; break;
            case "k": n.k ^= 0x40; break;
        }
        Assert.Equal(0, n.Value);
        n++;
        Assert.Equal(1, n.Value);
    }

    [Fact]
    public void Increment_DrawsAFreshKey()
    {
        long ticks = 1000;
        // Each reading moves the clock on by a tick, so the increment cannot get the key of the
        // first assignment.
        DeviceClock.Override(() => new DateTime(ticks++));
        CryptoInt n = 41;
        // Assignment copies the struct, so the increment below must leave this one at 41.
        var before = n;
        n++;
        Assert.Equal(42, n.Value);
        Assert.NotEqual(before.k, n.k);
        Assert.Equal(41, before.Value);
    }

    /// <summary>
    /// A default struct skips the constructor, so all its words are zero; it must still read as 0.
    /// </summary>
    [Fact]
    public void ZeroedRecord_ReadsAsZero() => Assert.Equal(0, default(CryptoInt).Value);

    [Fact]
    public void SetValue_Rekeys()
    {
        long ticks = 1;
        DeviceClock.Override(() => new DateTime(ticks++));
        var n = new CryptoInt(3);
        var k = n.k;
        n.Value = 4;
        Assert.Equal(4, n.Value);
        Assert.NotEqual(k, n.k);
    }
}
