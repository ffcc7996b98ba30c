using Pebblerush.Realtime;
using Pebblerush.Realtime.Transport;

namespace Pebblerush.Testing.Realtime;

/// <summary>
/// Real messages of both directions, recorded from a short session of two clients that use every request: the
/// samples a fuzz test mutates. Client messages keep the order they were sent in, first the authentication.
/// </summary>
public sealed class WireCorpus
{
    private WireCorpus()
    {
    }

    /// <summary>Every message the clients sent, in order; the first is an authentication.</summary>
    public List<byte[]> ClientMessages { get; } = [];

    /// <summary>Every message the clients received, in order.</summary>
    public List<byte[]> ServerMessages { get; } = [];

    /// <summary>Records the session once: lobbies, filters, rooms, properties with and without expected values, events, calls, streams, friends, leaving.</summary>
    public static WireCorpus Record()
    {
        var corpus = new WireCorpus();
        var world = new RealtimeWorld();
        var a = Recorded(world, "a", corpus);
        var b = Recorded(world, "b", corpus);
        a.Connect();
        b.Connect();
        world.RunUntil(() => a.State == ClientState.OnMaster && b.State == ClientState.OnMaster);
        var lobby = new Lobby("tm", LobbyKind.SqlFilter);
        a.JoinLobby(lobby);
        world.RunUntil(() => a.InLobby);
        a.CreateRoom(null, new RoomOptions
        {
            MaxPlayers = 4,
            PublishUserId = true,
            CustomProperties = new PropertyTable { ["C0"] = 0, ["gm"] = 1, ["rs"] = 7, ["m"] = "Map_2", ["gt"] = 180f },
            PropertiesListedInLobby = ["C0", "gm"],
        }, lobby);
        world.RunUntil(() => a.InRoom);
        b.JoinRandomRoom(new PropertyTable { ["gm"] = 1 }, 0, MatchmakingMode.FillRoom, lobby, "C0 = 0 AND gm = 1", ["c"]);
        world.RunUntil(() => b.InRoom);
        a.CurrentRoom!.SetCustomProperties(new PropertyTable { ["rs"] = 8 }, new PropertyTable { ["rs"] = 7 });
        b.LocalPlayer.SetCustomProperties(new PropertyTable { ["ce"] = "3_1_0_2", ["gd"] = 100 });
        a.RaiseEvent(6, new object?[] { 1, 2.5f, "text", new int[] { 1, 2 }, new PropertyTable { [(byte)1] = true } });
        a.SendCall(1001, "RPC_Hit", CallTarget.AllViaServer, 3, 1.5f, System.Numerics.Vector3.One, new byte[] { 1, 2, 3 });
        b.SendCall(1001, "RPC_Kick", 1, "x", 2L, 3.0, System.Numerics.Quaternion.Identity);
        b.SendStream(2001, stream =>
        {
            stream.Write(12345678901L);
            stream.Write(1.5f);
        });
        a.FindFriends(["b", "nobody"]);
        world.Run(500);
        a.CurrentRoom!.IsOpen = false;
        world.Run(200);
        b.LeaveRoom();
        world.Run(200);
        a.Disconnect();
        b.Disconnect();
        world.Run(100);
        return corpus;
    }

    private static RealtimeClient Recorded(RealtimeWorld world, string userId, WireCorpus corpus)
    {
        var client = world.AddClient(userId);
        client.Transport = new RecordingTransport(client.Transport!, corpus);
        return client;
    }

    /// <summary>Passes everything on and keeps a copy of every message.</summary>
    private sealed class RecordingTransport(IRealtimeTransport inner, WireCorpus corpus) : IRealtimeTransport
    {
        public long NowMilliseconds => inner.NowMilliseconds;

        public void Connect(string address) => inner.Connect(address);

        public void Disconnect() => inner.Disconnect();

        public void Send(ReadOnlySpan<byte> message, bool reliable)
        {
            corpus.ClientMessages.Add(message.ToArray());
            inner.Send(message, reliable);
        }

        public int Poll(byte[] buffer, out int value)
        {
            var kind = inner.Poll(buffer, out value);
            if (kind == TransportEvent.Data)
            {
                corpus.ServerMessages.Add(buffer.AsSpan(0, value).ToArray());
            }

            return kind;
        }
    }
}
