/*
 * Probes which allocation patterns the steady-state guard forgives and which it fails, using plain
 * actions that count their own runs. By default ten warm-up runs come first, so run 11 is the
 * first measured one. A lone allocation in the window leads to further runs, and passes only if it
 * does not recur.
 */
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests;

public class AllocationGuardTests
{
    /// <summary>
    /// Storing to a static keeps each array reachable, so the allocation really happens.
    /// </summary>
    private static object? s_kept;

    [Fact]
    public void OneRefillAfterACollection_Passes()
    {
        var runs = 0;
        Allocations.AssertSteadyState(() =>
        {
            // The first measured run collects and then makes what a weakly kept cache would make again.
            if (++runs == 11)
            {
                GC.Collect();
                s_kept = new byte[64];
            }
        });
    }

    [Fact]
    public void AllocatingEveryRun_FailsEvenWithACollection()
    {
        var runs = 0;
        Assert.ThrowsAny<Exception>(() => Allocations.AssertSteadyState(() =>
        {
            if (++runs == 11)
            {
                // The collection excuses one refill, not garbage in every run.
                GC.Collect();
            }

            s_kept = new byte[64];
        }));
    }

    [Theory]
    [InlineData(15)]
    [InlineData(40)]
    [InlineData(59)]
    public void OneAllocationOfTheRuntimesInAWarmedUpWindow_Passes(int run)
    {
        // As the runtime does now and then: a few kilobytes once, in one run of the window.
        var runs = 0;
        Allocations.AssertSteadyState(() =>
        {
            if (++runs == run)
            {
                s_kept = new byte[3000];
            }
        });

        // All three cases fall in the measured runs 11 to 60. The allocation there costs 120 more
        // runs, 180 in total, before the guard accepts it.
        Assert.Equal(10 + 50 + (2 * 60), runs);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(25)]
    [InlineData(60)]
    public void AllocationEveryFewRuns_Fails(int every)
    {
        var runs = 0;
        var failure = Assert.ThrowsAny<Exception>(() => Allocations.AssertSteadyState(() =>
        {
            // The sparsest case, 60, allocates on run 60, the last of the first window, and again
            // on runs 120 and 180.
            if (++runs % every == 0)
            {
                s_kept = new byte[3000];
            }
        }));

        Assert.Contains("outside every frame-loop site", failure.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(50)]
    [InlineData(100)]
    public void BufferThatKeepsGrowing_Fails(int heldBefore)
    {
        // One more item every run, never cleared: the list grows once in the first window and again, doubled, later.
        var buffer = new List<long>();
        for (var i = 0; i < heldBefore; i++)
        {
            buffer.Add(i);
        }

        // Starting from 100 items the capacity is 128, so the list grows on run 29 and not again
        // until run 157; the extra runs must reach that far to catch it.
        Assert.ThrowsAny<Exception>(() => Allocations.AssertSteadyState(() => buffer.Add(buffer.Count)));
    }

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(0, 20, false)]
    [InlineData(20, 1, false)]
    [InlineData(10, 50, true)]
    public void OneAllocationInAWindowOfFirstTimes_Fails(int warmup, int measured, bool firstTimes)
    {
        var runs = 0;
        Assert.ThrowsAny<Exception>(() => Allocations.AssertSteadyState(
            () =>
            {
                // Allocates on the first measured run only. The guard must not forgive this
                // without a warm-up, with a single measured run, or, as in the last case, when
                // firstTimes is set despite the usual lengths.
                if (++runs == warmup + 1)
                {
                    s_kept = new byte[3000];
                }
            },
            warmup,
            measured,
            firstTimes));
    }
}
