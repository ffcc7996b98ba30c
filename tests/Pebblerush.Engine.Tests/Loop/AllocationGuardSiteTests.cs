/*
 * Checks that the allocation guard's failure message says where the garbage came from: a phase and
 * behaviour inside the frame loop, or outside it.
 */
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests;

/// <summary>A behaviour whose per-frame update makes garbage every time.</summary>
public sealed class GarbageMaker : Behaviour
{
    /// <summary>
    /// Holding the array makes it escape, so the allocation cannot be optimised away.
    /// </summary>
    public object? Last { get; private set; }

    protected internal override void OnUpdate() => Last = new int[16];
}

public sealed class AllocationGuardSiteTests : EngineTest
{
    [Fact]
    public void AFrameThatAllocates_FailsNamingThePhaseAndTheBehaviour()
    {
        new SceneObject("maker").AddComponent<GarbageMaker>();
        // Takes the behaviour through its first frame before the guard starts measuring.
        EngineRuntime.Frame(0.02);

        var failure = Assert.ThrowsAny<Exception>(() => Allocations.AssertSteadyState(static () => EngineRuntime.Frame(0.02)));

        Assert.Contains("update GarbageMaker", failure.Message, StringComparison.Ordinal);
        // Site tracking must be off again even when the guard leaves by throwing.
        Assert.False(AllocationSites.Enabled);
    }

    [Fact]
    public void AllocationOutsideTheFrameLoop_IsNamedAsSuch()
    {
        object? kept = null;

        var failure = Assert.ThrowsAny<Exception>(() => Allocations.AssertSteadyState(() => kept = new byte[32]));

        Assert.Contains("outside every frame-loop site", failure.Message, StringComparison.Ordinal);
        Assert.NotNull(kept);
    }
}
