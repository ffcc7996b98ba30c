/*
 * Feeds BackendLossWatch made-up times, with no real waiting, and checks when missing answers
 * count as a lost backend: after 50 s while a match settles, after 3 s otherwise.
 */
using Pebblerush.Host.Driving;

namespace Pebblerush.Host.Tests.Driving;

public sealed class BackendLossWatchTests
{
    private const string Gone = "cannot reach the backend";

    [Theory]
    [InlineData(true, 49.9, null)]
    [InlineData(true, 50, "the backend is lost (no answer for 50 s): " + Gone)]
    [InlineData(false, 2.9, null)]
    [InlineData(false, 3, "the backend is lost (no answer for 3 s): " + Gone)]
    public void NoAnswer_GivesUpOnceItLastedItsStretch(bool settling, double seconds, string? expected)
    {
        var watch = new BackendLossWatch();
        // The first look starts the stretch at 100, so the second one's distance from it is the
        // silence measured.
        watch.Look(Gone, 100, settling);

        Assert.Equal(expected, watch.Look(Gone, 100 + seconds, settling));
    }

    [Fact]
    public void SettlementGivenUp_TheLobbyGetsItsOwnFewSeconds_CountedFromTheFirstNoAnswer()
    {
        var watch = new BackendLossWatch();
        watch.Look(Gone, 0, settling: true);

        // The settlement's popup came 40 s in; the lobby's first calls get no answer either.
        Assert.Null(watch.Look(Gone, 40, settling: false));
        // The lobby's 3 s run from the switch at 40, while the message counts from 0: hence 43 s.
        Assert.Null(watch.Look(Gone, 42.9, settling: false));
        Assert.Equal("the backend is lost (no answer for 43 s): " + Gone, watch.Look(Gone, 43, settling: false));
    }

    [Fact]
    public void AnAnswer_StartsTheWaitAgain()
    {
        var watch = new BackendLossWatch();
        watch.Look(Gone, 0, settling: true);
        watch.Look(Gone, 45, settling: true);

        Assert.Null(watch.Look(null, 46, settling: true));
        Assert.Null(watch.Look(Gone, 47, settling: true));
        // The answer at 46 ended the old stretch; the new one starts at 47, making this 49.9 s and
        // the next 50.
        Assert.Null(watch.Look(Gone, 96.9, settling: true));
        Assert.NotNull(watch.Look(Gone, 97, settling: true));
    }
}
