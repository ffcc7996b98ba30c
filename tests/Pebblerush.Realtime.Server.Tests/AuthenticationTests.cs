/*
 * Checks how the server treats good, bad and missing credentials, using a simulated world that
 * holds both server and clients. A client only gets anywhere while the world runs, so tests start
 * a request, run until the expected state and then compare the recorded callbacks.
 */
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Server.Tests;

public class AuthenticationTests
{
    [Fact]
    public void ValidToken_ReachesTheMasterWithTheBackendUserId()
    {
        var world = new RealtimeWorld();
        var client = world.AddClient("player-7");
        var recorder = RealtimeRecorder.On(client);

        client.Connect();
        world.RunUntil(() => client.State == ClientState.OnMaster);

        Assert.Equal(["master"], recorder.Lines);
        Assert.Equal("player-7", client.UserId);
    }

    [Theory]
    [InlineData("forged")]
    [InlineData("")]
    public void BadToken_IsRefused(string token)
    {
        var world = new RealtimeWorld();
        var client = world.AddClient("player-7", token: token);
        var recorder = RealtimeRecorder.On(client);

        client.Connect();
        world.RunUntil(() => client.State == ClientState.Disconnected);

        Assert.Equal(["disconnected " + DisconnectCause.AuthenticationFailed], recorder.Lines);
        // Runs on after the refusal to show that the client stays disconnected and does not
        // connect again by itself.
        world.Run(200);
        Assert.Equal(ClientState.Disconnected, client.State);
    }

    [Fact]
    public void NoAuthentication_IsRefusedWhenTheHostValidates()
    {
        var world = new RealtimeWorld();
        var client = world.AddClient("x");
        // AddClient has filled in credentials, so they are removed before connecting.
        client.AuthValues = null;
        var recorder = RealtimeRecorder.On(client);

        client.Connect();
        world.RunUntil(() => client.State == ClientState.Disconnected);

        Assert.Equal(["disconnected " + DisconnectCause.AuthenticationFailed], recorder.Lines);
    }

    [Fact]
    public void RefusedClient_CannotSendRequests()
    {
        var world = new RealtimeWorld();
        var client = world.AddClient("x", token: "bad");
        client.Connect();
        world.RunUntil(() => client.State == ClientState.Disconnected);

        // The client already turns the call down by returning false; the room count then confirms
        // that nothing reached the server.
        Assert.False(client.CreateRoom("room"));
        world.Run(200);
        Assert.Equal(0, world.Server.RoomCount);
    }

    [Fact]
    public void Reconnect_AfterDisconnect_Works()
    {
        var world = new RealtimeWorld();
        var client = world.Connected("a");
        client.Disconnect();
        // Gives the disconnect time to go through before the same client connects again.
        world.Run(100);

        Assert.True(client.Connect());
        world.RunUntil(() => client.State == ClientState.OnMaster);
    }
}
