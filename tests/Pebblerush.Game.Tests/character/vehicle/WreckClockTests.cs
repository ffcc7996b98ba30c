/*
 * Checks how much of a wreck's sequence remains when it is asked for at different times after the
 * death.
 */
using Com.Quillhaven.Pebblerush;

namespace Pebblerush.Game.Tests.Character.Vehicle;

public sealed class WreckClockTests
{
    // Died at 100 s; the wreck vanishes 2 s later and stands ready 10 s after that.
    [Theory]
    [InlineData(100.0, true, 2.0)]
    [InlineData(101.5, true, 0.5)]
    [InlineData(102.0, false, 10.0)]
    [InlineData(107.0, false, 5.0)]
    [InlineData(112.0, false, 0.0)]
    [InlineData(130.0, false, 0.0)]
    public void MasterTakingOverAWreck_FinishesTheSequenceOnTheDeadOwnersSchedule(double now, bool vanish, double delay)
    {
        var clock = new WreckClock();
        clock.Died(100f);

        // At 101.5 the vanishing is 0.5 s away. At exactly 102 it counts as done, and past 112 the
        // delay stays at zero.
        var (nextVanishes, nextDelay) = clock.Remaining((float)now, 2f, 10f);

        Assert.Equal(vanish, nextVanishes);
        Assert.Equal((float)delay, nextDelay, 3);
    }
}
