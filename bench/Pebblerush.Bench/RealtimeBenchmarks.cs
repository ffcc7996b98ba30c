/*
 * Holds two benchmarks of the room server. The first hands a prebuilt call straight to the server
 * and discards what it sends, which isolates routing; the second runs six whole clients with
 * streaming views and remote calls over memory or UDP. Both drive time by hand: a Pump advances a
 * simulated clock by 16 ms per frame and steps network, server and clients in turn, so connecting
 * and joining only progress while it runs.
 */
using BenchmarkDotNet.Attributes;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Realtime.Transport;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Bench;

/// <summary>
/// The room server's routing: a room of 6 clients, one routed call to the other 5 per operation (5 routed
/// messages), through a link that drops what it is given, so only the server's own work is measured.
/// </summary>
[MemoryDiagnoser]
public class RealtimeRoutingBenchmarks
{
    /// <summary>
    /// Encoded once per instance, so the cost of building the packet stays out of the measurement.
    /// </summary>
    private readonly byte[] _call = BuildCall();
    private SwitchLink _link = null!;
    private RoomServer _server = null!;
    private int _sender;

    [GlobalSetup]
    public void Setup()
    {
        var network = new InMemoryNetwork(1);
        _link = new SwitchLink(network);
        _server = new RoomServer(new ServerSettings(), _link);
        network.Bind(_server);
        var now = 0L;
        var clients = new List<RealtimeClient>();
        for (var i = 0; i < 6; i++)
        {
            var client = new RealtimeClient { Transport = network.CreateClient(), GameVersion = "1" };
            client.Connect();
            clients.Add(client);
        }

        // The network is updated on both sides of the server and client steps, so messages queued
        // by those steps are handled at the same clock value.
        void Pump(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                now += 16;
                network.Update(now);
                _server.Update(now);
                clients.ForEach(c => c.Service());
                network.Update(now);
            }
        }

        // Each stage needs the one before it: clients must be connected before the room is
        // created, and the room must exist before the other five join.
        Pump(10);
        clients[0].CreateRoom("bench", new RoomOptions { MaxPlayers = 6 });
        Pump(10);
        for (var i = 1; i < 6; i++)
        {
            clients[i].JoinRoom("bench");
        }

        Pump(20);
        // The server identifies a sender by its transport peer id, so the benchmark poses as
        // client 0, the creator of the room.
        _sender = ((InMemoryClientTransport)clients[0].Transport!).PeerId;
        // Switched on last, because connecting and joining need the server's replies to arrive.
        _link.Discard = true;
    }

    /// <summary>One call from a player to the others: 5 routed messages.</summary>
    [Benchmark(OperationsPerInvoke = 5)]
    public void RouteCallToOthers() => _server.OnPeerMessage(_sender, _call, reliable: true);

    /// <summary>
    /// The write order is the message layout the server reads, so fields cannot be reordered or
    /// resized here alone.
    /// </summary>
    private static byte[] BuildCall()
    {
        var w = new PacketWriter();
        w.WriteByte((byte)RequestCode.Route);
        w.WriteByte((byte)RouteKind.Call);
        w.WriteByte((byte)RouteTarget.Others);
        w.WriteVarUInt(0);
        w.WriteInt32(123456);
        w.WriteVarUInt(1001);
        w.WriteString("SetCharacterState_RPC");
        ValueCodec.Write(w, new object?[] { (byte)2, 1234567890123L });
        return w.WrittenSpan.ToArray();
    }

    private sealed class SwitchLink(IServerLink inner) : IServerLink
    {
        public bool Discard { get; set; }

        public long Sent { get; private set; }

        /// <summary>
        /// Counts the message even when it is then discarded.
        /// </summary>
        public void Send(int peerId, ReadOnlySpan<byte> message, bool reliable)
        {
            Sent++;
            if (!Discard)
            {
                inner.Send(peerId, message, reliable);
            }
        }

        public void Disconnect(int peerId) => inner.Disconnect(peerId);
    }
}

/// <summary>
/// A match-like load: 6 clients, each owning one view that streams a pose at 10 Hz and sending 20 remote
/// calls per second, through the in-memory network or real UDP sockets on loopback (LiteNetLib in manual
/// mode, stepped without sleeping). One operation is one simulated second (60 frames).
/// </summary>
[MemoryDiagnoser]
public class RealtimeRoomBenchmarks
{
    private readonly List<RealtimeClient> _clients = [];
    private readonly List<NetworkView> _views = [];
    private readonly List<IDisposable> _sockets = [];
    /// <summary>
    /// Setup fills just one of these two, depending on Udp; Pump steps whichever is not null.
    /// </summary>
    private InMemoryNetwork? _network;
    private UdpServerHost? _host;
    private RoomServer _server = null!;
    private long _now;
    private int _frame;
    private bool _callsOn = true;

    /// <summary>Whether the room runs over UDP on loopback instead of the in-memory network.</summary>
    [Params(false, true)]
    public bool Udp { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        if (Udp)
        {
            // Port 0 lets the operating system pick a free port, which the clients later read back
            // from the host.
            _host = new UdpServerHost(port: 0, manualMode: true);
            _server = new RoomServer(new ServerSettings(), _host);
            _host.Bind(_server);
            _sockets.Add(_host);
        }
        else
        {
            _network = new InMemoryNetwork(2, new LinkConditions(20, 5, 0));
            _server = new RoomServer(new ServerSettings(), _network);
            _network.Bind(_server);
        }

        for (var i = 0; i < 6; i++)
        {
            IRealtimeTransport transport;
            if (Udp)
            {
                // The transport reads the simulated clock through this closure, so its time moves
                // only when Pump advances it.
                var udp = new UdpClientTransport(() => _now, manualMode: true);
                _sockets.Add(udp);
                transport = udp;
            }
            else
            {
                transport = _network!.CreateClient();
            }

            var client = new RealtimeClient { Transport = transport, GameVersion = "1" };
            client.Settings.ServerAddress = "127.0.0.1:" + (_host?.Port ?? 0);
            client.Connect();
            _clients.Add(client);
        }

        Pump(40);
        _clients[0].CreateRoom("bench", new RoomOptions { MaxPlayers = 6 });
        Pump(20);
        for (var i = 1; i < 6; i++)
        {
            _clients[i].JoinRoom("bench");
        }

        Pump(40);
        // A client without a room yields null, which also differs from 6, so it counts as not
        // joined.
        if (_clients.Exists(c => c.CurrentRoom?.PlayerCount != 6))
        {
            throw new InvalidOperationException("the benchmark room did not fill");
        }

        // Builds 36 objects: each of the six views exists once per client, under the same id and
        // owner. Owner numbers run from 1 to 6, which presumes that client i became actor i + 1.
        // Only the copy held by its owner goes into _views, since that is the one that sends
        // calls.
        for (var owner = 0; owner < 6; owner++)
        {
            for (var copy = 0; copy < 6; copy++)
            {
                var obj = new SceneObject("pose" + owner);
                var view = obj.AddComponent<NetworkView>();
                view.Client = _clients[copy];
                view.ViewId = 1001 + owner;
                view.OwnerActorNumber = owner + 1;
                // Registered after the client, id and owner are set, so registration sees the
                // final values.
                view.Register();
                var pose = obj.AddComponent<PoseStream>();
                view.ObservedComponents.Add(pose);
                obj.AddComponent<PoseCalls>();
                if (copy == owner)
                {
                    _views.Add(view);
                }
            }
        }

        Pump(60);
        var client0 = _clients[0];
        client0.Traffic.Enabled = true;
        // Two passes over the same load, first without calls and then with them, let the printed
        // line separate stream traffic from call traffic. Each byte count is read before the next
        // reset clears it.
        _callsOn = false;
        client0.Traffic.Reset(client0.LocalTime);
        SimulatedSecond();
        var streamOnly = client0.Traffic.OutgoingBytes;
        _callsOn = true;
        client0.Traffic.Reset(client0.LocalTime);
        var routedBefore = _server.RoutedMessages;
        SimulatedSecond();
        Console.WriteLine("// " + (Udp ? "udp" : "memory") + ": one streaming view sends " + streamOnly + " B/s (pose stream and pings); with 20 calls/s the client sends "
            + client0.Traffic.OutgoingBytes + " B/s; the server routed " + (_server.RoutedMessages - routedBefore) + " messages in the second");
    }

    [GlobalCleanup]
    public void Cleanup() => _sockets.ForEach(socket => socket.Dispose());

    /// <summary>One simulated second of the room.</summary>
    [Benchmark]
    public void SimulatedSecond()
    {
        // Sixty frames contain 20 multiples of three wherever _frame starts, so each view makes 20
        // calls: 120 calls in all, each addressed to five others, or 600 deliveries.
        for (var f = 0; f < 60; f++)
        {
            _frame++;
            if (_callsOn && _frame % 3 == 0)
            {
                foreach (var view in _views)
                {
                    // The arguments must match the parameters of PoseCalls.Hit in order and type,
                    // an int and then a long.
                    view.Call("Hit", CallTarget.Others, _frame, 1234567890123L);
                }
            }

            Pump(1);
        }
    }

    private void Pump(int frames)
    {
        // The clock moves first, so every party in the frame works with the same time; the second
        // network update picks up what the server and clients have just sent.
        for (var f = 0; f < frames; f++)
        {
            _now += 16;
            _network?.Update(_now);
            _host?.Poll(16);
            _server.Update(_now);
            foreach (var client in _clients)
            {
                client.Service();
            }

            _network?.Update(_now);
        }
    }

    private sealed class PoseStream : Behaviour, IStreamObserver
    {
        private short _x;

        /// <summary>
        /// Reading must mirror writing, a byte and then two shorts, or the stream falls out of
        /// step. The value of _x changes on every write, so successive updates differ.
        /// </summary>
        public void OnStreamTick(SerializationStream stream, MessageInfo info)
        {
            if (stream.IsWriting)
            {
                stream.Write((byte)5);
                stream.Write(_x++);
                stream.Write((short)7);
            }
            else
            {
                stream.ReadByte();
                stream.ReadShort();
                stream.ReadShort();
            }
        }
    }

    private sealed class PoseCalls : Behaviour
    {
        public int Count { get; private set; }

        [RemoteCall]
        public void Hit(int frame, long pose) => Count += frame > 0 && pose != 0 ? 1 : 0;
    }
}
