using Pebblerush.Host.Sandbox;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing;

namespace Pebblerush.Scenarios.Tests;

[Collection(UnloadCheck.Collection)]
public sealed class SandboxUnloadScenarioTests
{
    private static readonly string Script = typeof(RoomScript).FullName!;

    [Fact]
    public void ClientThatUsedBothServices_UnloadsCompletely()
    {
        using var run = new ScenarioRun();
        var stays = run.AddClient("stays");
        var context = MeetAndLeave(run, stays);

        Assert.True(Unloading.IsCollected(context));
        run.RunUntil(() => stays.HasLogged("Script: player left 2"));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference MeetAndLeave(ScenarioRun run, ClientSandbox stays)
    {
        var leaves = run.AddClient("leaves");
        stays.Call(Script, nameof(RoomScript.Start), "create", "meet");
        run.RunUntil(() => stays.Query(SandboxPorts.Queries.Room) == "meet");
        leaves.Call(Script, nameof(RoomScript.Start), "join", "meet");
        run.RunUntil(() => leaves.Query(SandboxPorts.Queries.Players) == "2");
        run.Driver.RemoveClient(leaves);
        return leaves.ContextReference;
    }
}
