/*
 * Checks the arithmetic that estimates the server clock from ping replies. WithPong turns one
 * reply into a new estimate, and ServerTimestamp adds the estimated offset to the local clock.
 * Local times are long while server times are int, so several rows cross the int range on purpose.
 */
namespace Pebblerush.Realtime.Tests.Client;

public class ClockSyncTests
{
    private const int Max = int.MaxValue;

    // Prior estimate (synced, offset, best round trip), then the pong (now, sent-at, server time) and the jitter seen;
    // expected: synced, best round trip, and what the server clock reads at that now.
    [Theory]
    [InlineData("first sample", false, 0, Max, 1000L, 900L, 5000, 0, true, 100, 5050)]
    [InlineData("a slow first sample is still taken", false, 0, Max, 3000L, 1000L, 10000, 0, true, 2000, 11000)]
    [InlineData("a shorter trip replaces the estimate", true, 4050, 100, 2000L, 1960L, 6100, 0, true, 40, 6120)]
    [InlineData("a trip within jitter and slack is taken", true, 4050, 100, 2000L, 1885L, 6000, 10, true, 100, 6057)]
    [InlineData("a slower trip is ignored", true, 4050, 100, 2000L, 1884L, 9999, 10, true, 100, 6050)]
    [InlineData("a pong from the future counts as no trip", false, 0, Max, 1000L, 1200L, 3000, 0, true, 0, 3000)]
    [InlineData("server time wraps", false, 0, Max, 1000L, 900L, Max - 10, 0, true, 100, -2147483609)]
    [InlineData("local time beyond the int range", false, 0, Max, 5_000_000_000L, 4_999_999_900L, 1234, 0, true, 100, 1284)]
    public void Pong_UpdatesTheEstimate(
        string label, bool synced, int offset, int best, long now, long sentAt, int serverTime, int variance,
        bool expectedSynced, int expectedBest, int expectedServerNow)
    {
        // The server time is taken to be half a trip old: sent at 900, back at 1000, server 5000
        // gives 5050 at that moment, an offset of 4050.
        var next = new ClockSync(synced, offset, best).WithPong(now, sentAt, serverTime, variance);

        Assert.Equal(expectedSynced, next.IsSynced);
        // With best 100 and jitter 10, a trip of 115 is taken and 116 is not, so the slack is 5
        // ms. The taken one moves the offset, yet the best stays 100.
        Assert.Equal(expectedBest, next.BestRoundTrip);
        // Half of 115 is cut to 57, giving 6057; the ignored pong leaves 2000 + 4050 = 6050.
        Assert.Equal(expectedServerNow, next.ServerTimestamp(now));
    }

    /// <summary>
    /// Unsynced rows ignore the offset. The sum is cut to 32 bits: 2147483600 + 100 reads as
    /// -2147483596, and 4294967396 as 100.
    /// </summary>
    [Theory]
    [InlineData(false, 12345, 1000L, 1000)]
    [InlineData(true, 4000, 1000L, 5000)]
    [InlineData(true, -3000, 1000L, -2000)]
    [InlineData(true, 100, 2147483600L, -2147483596)]
    [InlineData(false, 0, 4294967396L, 100)]
    public void ServerTimestamp_IsTheLocalClockPlusTheOffsetWrapping(bool synced, int offset, long now, int expected) =>
        Assert.Equal(expected, new ClockSync(synced, offset, 100).ServerTimestamp(now));

    [Fact]
    public void Unsynced_ReadsTheLocalClockAndTakesAnyFirstSample()
    {
        Assert.Equal(777, ClockSync.Unsynced.ServerTimestamp(777));
        // Even a trip of a whole minute is accepted when there is nothing better to compare with.
        Assert.True(ClockSync.Unsynced.WithPong(60_000, 0, 1, 0).IsSynced);
    }
}
