using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests;

public class AllocationGuardTests
{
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
                GC.Collect();
            }

            s_kept = new byte[64];
        }));
    }
}
