/*
 * Checks that a removed client's load context can be collected while the run and another client
 * stay alive. A helper has both meet in a room, removes one and returns only a weak reference to
 * its context.
 */
using Pebblerush.Host.Sandbox;
using Pebblerush.Testing;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

[Collection(UnloadCheck.Collection)]
public sealed class SandboxUnloadScenarioTests
{
    [Fact]
    public void ClientThatUsedBothServices_UnloadsCompletely()
    {
        using var run = new ScenarioRun();
        var stays = run.AddClient("stays");
        var context = MeetAndLeave(run, stays);

        Assert.True(Unloading.IsCollected(context));
        // The remaining client must then see actor 2, the second to join, leave.
        run.RunUntil(() => stays.Probe<RoomFacts>(RoomScript.ProbeName).Left is [2]);
    }

    /// <summary>
    /// Not inlined, so the local holding the removed client is gone with this frame before the
    /// caller checks collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference MeetAndLeave(ScenarioRun run, ClientSandbox stays)
    {
        var leaves = run.AddClient("leaves");
        stays.Start<RoomScript>(RoomScript.Create("meet", 4));
        run.RunUntil(() => stays.Facts.Room == "meet");
        leaves.Start<RoomScript>(RoomScript.Join("meet"));
        run.RunUntil(() => leaves.Facts.Players == 2);
        run.Driver.RemoveClient(leaves);
        return leaves.ContextReference;
    }
}
