using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character.Netsync;

[Collection(EngineCollection.Name)]
public sealed class PoseSyncAllocationTests : GameTest
{
    [Fact]
    public void StreamUpdatesAndReplaySteps_AllocateNothingOnceWarm()
    {
        var bench = new PoseSyncBench();
        for (var i = 0; i < 100; i++)
        {
            bench.StreamUpdate();
            bench.ReplayStep();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            bench.StreamUpdate();
            bench.ReplayStep();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(bench.Handled > 1000);
    }
}
