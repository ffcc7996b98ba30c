/*
 * Tests the watch that decides when a client has stopped getting on. It is given a look at the
 * client's root, match clock and step together with the time, and answers null or a text saying
 * where the client is stuck. The stretch runs from the first look that shows the present state,
 * and the caller supplies the time, so no test needs a clock.
 */
using Pebblerush.Host.Driving;

namespace Pebblerush.Host.Tests.Driving;

public sealed class StuckWatchTests
{
    /// <summary>
    /// The common starting point; the tests derive other looks from it with one value changed.
    /// </summary>
    private static readonly ProgressLook InMatch = new("InGame", 42, "wait for the result screen", Finished: false);

    [Theory]
    [InlineData(9.9, null)]
    [InlineData(10, "on root InGame at match clock 0:42, step wait for the result screen, for 10 s")]
    public void SameLook_IsStuckOnceItLastedTheStretch(double seconds, string? expected)
    {
        var watch = new StuckWatch(10);
        // The first look comes at 100 s, not 0, so the stretch must be measured from it: 109.9 is
        // too early and 110 is stuck. A clock of 42 reads 0:42 in the text.
        watch.Look(InMatch, 100);

        Assert.Equal(expected, watch.Look(InMatch, 100 + seconds));
    }

    /// <summary>
    /// Each row changes one value of the look, so each must count as progress by itself; leaving
    /// the match, a null clock, counts too.
    /// </summary>
    public static TheoryData<string, ProgressLook> Moves() => new()
    {
        { "root", InMatch with { Root = "Result" } },
        { "clock", InMatch with { Clock = 41 } },
        { "out of the match", InMatch with { Clock = null } },
        { "step", InMatch with { Step = "wait for the settled values" } },
        { "finished", InMatch with { Finished = true } },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AnyProgress_StartsTheStretchAgain(string why, ProgressLook moved)
    {
        var watch = new StuckWatch(10);
        watch.Look(InMatch, 0);
        watch.Look(InMatch, 8);

        // The change at 9 s starts the stretch again. At 18 s only 9 s have passed, though it is
        // 18 s since the first look, and at 19 s the full 10 s are reached.
        Assert.True(watch.Look(moved, 9) is null, why);
        // Finished is set back because a finished client is not reported as stuck; in that row the
        // stretch must still count from 9 s.
        Assert.True(watch.Look(moved with { Finished = false }, 18) is null, why);
        Assert.NotNull(watch.Look(moved with { Finished = false }, 19));
    }

    [Fact]
    public void FinishedClient_IsNeverStuck()
    {
        var watch = new StuckWatch(10);
        var done = new ProgressLook("Lobby", null, null, Finished: true);

        // One watch sees the same finished look over and over, up to 1000 s, a hundred times the
        // stretch.
        Assert.All([0.0, 20, 40, 1000], now => Assert.Null(watch.Look(done, now)));
    }

    [Fact]
    public void LookOutsideEverything_NamesNoRootClockOrStep()
    {
        var watch = new StuckWatch(5);
        // A default look has no root, clock or step and is not finished: the text says "none" for
        // the root and leaves out the other two.
        watch.Look(default, 0);

        Assert.Equal("on root none, for 5 s", watch.Look(default, 5));
    }
}
