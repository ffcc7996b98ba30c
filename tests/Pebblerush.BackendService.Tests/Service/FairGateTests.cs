/*
 * Tests the gate that lets one piece of work run at a time while many threads call it. Run blocks
 * its caller until the work is done and then returns that work's result or throws its exception.
 * The first test crowds the gate from many threads, the second checks that a failure does not
 * leave it shut.
 */
using Pebblerush.BackendService.Service;

namespace Pebblerush.BackendService.Tests.Service;

public class FairGateTests
{
    [Fact]
    public void ManyCallers_RunOneAtATimeAndEachGetsItsOwnResult()
    {
        var gate = new FairGate();
        var inside = 0;
        var overlaps = 0;
        var total = 0;

        // Callers whose work the holder runs, and callers handed the gate, both come back with their own answer.
        var results = new int[64][];
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 16 }, caller =>
        {
            results[caller] = new int[50];
            for (var i = 0; i < results[caller].Length; i++)
            {
                results[caller][i] = gate.Run(() =>
                {
                    // The count is 1 when the work is alone inside; a second one entering at the
                    // same time would see 2 and be noted as an overlap.
                    if (Interlocked.Increment(ref inside) != 1)
                    {
                        Interlocked.Increment(ref overlaps);
                    }

                    // A plain increment on purpose of the check: it loses counts if two threads
                    // run it at once, so the exact total of 3200 depends on the gate.
                    total++;
                    Interlocked.Decrement(ref inside);
                    // Unique for each call, since i stays below 50: caller 3 in round 7 gets 3007.
                    // Capturing i is sound because Run returns only after the work has run.
                    return (caller * 1000) + i;
                });
            }
        });

        Assert.Equal(0, overlaps);
        Assert.Equal(64 * 50, total);
        for (var caller = 0; caller < results.Length; caller++)
        {
            Assert.Equal(Enumerable.Range(0, 50).Select(i => (caller * 1000) + i), results[caller]);
        }
    }

    [Fact]
    public void FailingWork_ThrowsInItsCallerAndFreesTheGate()
    {
        var gate = new FairGate();

        var failure = Assert.Throws<InvalidOperationException>(() => gate.Run<int>(() => throw new InvalidOperationException("no")));

        Assert.Equal("no", failure.Message);
        // If the failure had kept the gate taken, this call would never return.
        Assert.Equal(7, gate.Run(() => 7));
    }
}
