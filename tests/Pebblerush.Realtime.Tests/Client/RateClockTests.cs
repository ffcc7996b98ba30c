/*
 * Checks the clock that decides on which frames something sent at a fixed rate is due. IsDue is
 * asked once per frame and answers yes at most once per call, so a rate above the frame rate is
 * capped by the frames.
 */
namespace Pebblerush.Realtime.Tests.Client;

public class RateClockTests
{
    [Theory]
    [InlineData(10, 16, 10)]
    [InlineData(10, 33, 10)]
    [InlineData(30, 16, 30)]
    [InlineData(10, 250, 4)]
    public void DueMoments_KeepTheRateWhateverTheFrameLength(int rate, int frame, int expectedPerSecond)
    {
        var clock = new RateClock();
        var count = 0;
        for (long now = 0; now < 10_000; now += frame)
        {
            count += clock.IsDue(now, rate) ? 1 : 0;
        }

        // At rate 10 with 16 ms frames, restarting the interval at each late frame would fire
        // every 112 ms, about 90 times in ten seconds instead of 100. At 250 ms frames only 40
        // calls exist.
        Assert.InRange(count, (expectedPerSecond * 10) - 1, (expectedPerSecond * 10) + 1);
    }

    [Fact]
    public void AfterAStall_TheClockStartsAfreshWithoutABurst()
    {
        var clock = new RateClock();
        Assert.True(clock.IsDue(0, 10));
        Assert.True(clock.IsDue(5000, 10));
        // The 49 moments missed between 0 and 5000 are not made up; the next one falls 100 ms
        // after the stall ended.
        Assert.False(clock.IsDue(5016, 10));
        Assert.True(clock.IsDue(5100, 10));
    }
}
