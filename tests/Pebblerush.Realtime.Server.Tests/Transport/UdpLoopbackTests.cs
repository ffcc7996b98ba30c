/*
 * Runs a real server and real clients over loopback UDP inside one thread. The constructor joins
 * host and server, Client builds a client per user, and RunUntil steps the host, the server and
 * the given clients until a condition holds. One counter, _now, is the time for both the server
 * and the client transports, so timeouts and resends follow the loop and not the wall clock.
 * Dispose closes the sockets.
 */
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Realtime.Transport;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Server.Tests.Transport;

/// <summary>Real UDP sockets on 127.0.0.1, driven step by step in manual mode: nothing sleeps.</summary>
public sealed class UdpLoopbackTests : IDisposable
{
    private readonly UdpServerHost _host;
    private readonly RoomServer _server;
    private readonly List<UdpClientTransport> _transports = [];
    private long _now;

    public UdpLoopbackTests()
    {
        // Port 0 lets the system pick a free port, which Client reads back from the host, so runs
        // side by side do not collide.
        _host = new UdpServerHost(port: 0, manualMode: true);
        _server = new RoomServer(new ServerSettings { TokenValidator = (user, token) => token == RealtimeWorld.TokenFor(user) }, _host);
        // The server takes the host in its constructor, so the host can learn of the server only
        // afterwards; this must come before the first Poll.
        _host.Bind(_server);
    }

    private RealtimeClient Client(string user, string? token = null)
    {
        // The lambda reads the field at each call, so the transport sees every later step of _now.
        var transport = new UdpClientTransport(() => _now, manualMode: true);
        _transports.Add(transport);
        var client = new RealtimeClient { Transport = transport, GameVersion = "1.0", NickName = user, AuthValues = new AuthenticationValues() };
        client.Settings.ServerAddress = "127.0.0.1:" + _host.Port;
        client.AuthValues.AddParameter("username", user);
        client.AuthValues.AddParameter("token", token ?? RealtimeWorld.TokenFor(user));
        return client;
    }

    /// <summary>
    /// Gives up after 5000 rounds of 5 ms, 25 simulated seconds; the closing assert turns that into
    /// a failure instead of a hang. A client left out of the list is not serviced and makes no
    /// progress.
    /// </summary>
    private void RunUntil(Func<bool> condition, params RealtimeClient[] clients)
    {
        for (var i = 0; i < 5000 && !condition(); i++)
        {
            _now += 5;
            _host.Poll(5);
            _server.Update(_now);
            foreach (var client in clients)
            {
                client.Service();
            }
        }

        Assert.True(condition());
    }

    [Fact]
    public void TwoClients_MeetInARoomOverUdp()
    {
        var a = Client("a");
        var b = Client("b");
        var recorder = RealtimeRecorder.On(a);
        a.Connect();
        b.Connect();
        RunUntil(() => a.State == ClientState.OnMaster && b.State == ClientState.OnMaster, a, b);

        a.CreateRoom(null, new RoomOptions { MaxPlayers = 2 }, new Lobby("tm", LobbyKind.SqlFilter));
        RunUntil(() => a.InRoom, a, b);
        // Finds the room only because name and kind of the lobby match those given at creation.
        b.JoinRandomRoom(lobby: new Lobby("tm", LobbyKind.SqlFilter));
        RunUntil(() => b.InRoom && a.PlayerList.Length == 2, a, b);
        b.RaiseEvent(1, "hello", EventReceivers.Others);
        RunUntil(() => recorder.Events.Count == 1, a, b);

        Assert.Equal(a.CurrentRoom!.Name, b.CurrentRoom!.Name);
        Assert.Equal("hello", recorder.Events[0].Content);
        // b joined second, hence actor number 2.
        Assert.Equal(2, recorder.Events[0].SenderActorNumber);
    }

    [Fact]
    public void BadToken_IsRefusedOverUdp()
    {
        var client = Client("x", token: "forged");
        var recorder = RealtimeRecorder.On(client);

        client.Connect();
        // Waits for the callback as well as the state, so the recorded lines are complete when
        // compared.
        RunUntil(() => client.State == ClientState.Disconnected && recorder.Lines.Count > 0, client);

        Assert.Equal(["disconnected " + DisconnectCause.AuthenticationFailed], recorder.Lines);
    }

    public void Dispose()
    {
        foreach (var transport in _transports)
        {
            transport.Dispose();
        }

        _host.Dispose();
    }
}
