/*
 * Checks the static facade over one shared client, and its ties to the engine. Its state belongs
 * to the process, so Dispose resets it after each test, and the engine collection keeps these
 * tests from running beside others that use the engine. In the hook test the world moves the
 * server and the other client, while engine frames move the static client.
 */
using Pebblerush.Engine;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Tests.Client;

[Collection(EngineCollection.Name)]
public sealed class RealtimeNetworkTests : EngineTest
{
    public override void Dispose()
    {
        // Without this, a listener, room or setting from one test would still be there for the
        // next.
        RealtimeNetwork.Reset();
        base.Dispose();
    }

    [Fact]
    public void Reset_LeavesNothingOfThePreviousRun()
    {
        // Touches each kind of state: plain settings, listeners, the offline room and a registered
        // view. Anything newly added to the facade that outlives a call belongs here too.
        RealtimeNetwork.NickName = "first";
        RealtimeNetwork.SerializationRate = 20;
        RealtimeNetwork.AddListener(new RealtimeRecorder());
        RealtimeNetwork.OfflineMode = true;
        RealtimeNetwork.CreateRoom("Tutorial");
        var view = new SceneObject("v").AddComponent<NetworkView>();
        view.ViewId = 5;
        view.Register();

        RealtimeNetwork.Reset();

        Assert.Null(RealtimeNetwork.NickName);
        // Back to the default rate of 10, not the 20 set above.
        Assert.Equal(10, RealtimeNetwork.SerializationRate);
        Assert.False(RealtimeNetwork.OfflineMode);
        Assert.False(RealtimeNetwork.InRoom);
        Assert.Equal(ClientState.Disconnected, RealtimeNetwork.State);
        Assert.Null(RealtimeNetwork.FindView(5));
        // -1 is the number of a player outside any room.
        Assert.Equal(-1, RealtimeNetwork.LocalPlayer.ActorNumber);
    }

    [Fact]
    public void EngineHooks_DispatchAtFrameStartAndSendAtFrameEnd()
    {
        var world = new RealtimeWorld();
        var other = world.Connected("other");
        other.CreateRoom("room", new RoomOptions { MaxPlayers = 2 });
        world.RunUntil(() => other.InRoom);
        var transport = world.Network.CreateClient();
        RealtimeNetwork.Transport = transport;
        RealtimeNetwork.GameVersion = "1.0";
        RealtimeNetwork.AuthValues = new AuthenticationValues();
        RealtimeNetwork.AuthValues.AddParameter("username", "me");
        RealtimeNetwork.AuthValues.AddParameter("token", RealtimeWorld.TokenFor("me"));
        RealtimeNetwork.InstallEngineHooks();
        // Installing twice must do no harm; connecting and joining have to work after both calls.
        RealtimeNetwork.InstallEngineHooks();

        RealtimeNetwork.Connect();
        for (var i = 0; i < 100 && RealtimeNetwork.State != ClientState.OnMaster; i++)
        {
            // The server moves first, then the engine frame. Nothing here calls the client
            // directly, so reaching the master proves that the hooks receive and send.
            world.Step();
            EngineRuntime.Frame(0.016);
        }

        RealtimeNetwork.JoinRoom("room");
        for (var i = 0; i < 100 && !RealtimeNetwork.InRoom; i++)
        {
            world.Step();
            EngineRuntime.Frame(0.016);
        }

        Assert.True(RealtimeNetwork.InRoom);
        Assert.Equal(2, other.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void OfflineClock_DefaultsToTheEngineClock()
    {
        RealtimeNetwork.OfflineMode = true;
        RunFrames(10, 0.1);

        // Ten steps of 0.1 s make 1000 ms; the margin of one allows for rounding when fractions
        // are summed.
        Assert.InRange(RealtimeNetwork.ServerTimestamp, 999, 1001);
        Assert.Equal(1.0, RealtimeNetwork.Time, 2);
    }
}
