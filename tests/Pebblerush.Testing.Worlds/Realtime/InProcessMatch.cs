using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server.Transport;

namespace Pebblerush.Testing.Realtime;

/// <summary>
/// One game client in the test's engine and N bare peers in one match room on one in-memory network in virtual
/// time. The game client is the realtime façade's (<see cref="RealtimeNetwork.Client"/>), serviced by the engine
/// frame as in the game; the peers are serviced by the world and never touch the engine. <see cref="Step"/> runs
/// network, server, one engine frame, the peers, network.
/// Use inside an engine test: the fixture installs the façade's engine hooks and resets the façade when disposed.
/// </summary>
public sealed class InProcessMatch : IDisposable
{
    /// <summary>The room every match fixture plays in.</summary>
    public const string RoomName = "match";

    private readonly BarePeer[] _peers;

    /// <param name="peers">How many bare peers join besides the game client.</param>
    /// <param name="properties">The match's room properties; the defaults when null.</param>
    /// <param name="gameJoinsFirst">True: the game client creates the room and is its master (actor 1); false: it joins last.</param>
    /// <param name="seed">Seed of the in-memory network.</param>
    /// <param name="conditions">Latency, jitter and loss of every link; none when null.</param>
    /// <param name="clockOffset">Milliseconds the server's clock runs ahead of the world's, set before anyone connects.</param>
    public InProcessMatch(int peers, MatchRoomProperties? properties = null, bool gameJoinsFirst = true, int seed = 1, LinkConditions? conditions = null, long clockOffset = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(peers);
        Properties = properties ?? new MatchRoomProperties();
        World = new RealtimeWorld(seed, conditions);
        World.Settings.ClockOffsetMilliseconds = clockOffset;
        World.Frame = static milliseconds => EngineRuntime.Frame(milliseconds / 1000.0);
        Game = World.Attach(RealtimeNetwork.Client, "game", conditions);
        RealtimeNetwork.InstallEngineHooks();
        _peers = new BarePeer[peers];
        for (var i = 0; i < peers; i++)
        {
            _peers[i] = new BarePeer(World.AddClient("peer" + i, conditions));
        }

        var clients = new List<RealtimeClient>(peers + 1);
        if (gameJoinsFirst)
        {
            clients.Add(Game);
        }

        clients.AddRange(_peers.Select(peer => peer.Client));
        if (!gameJoinsFirst)
        {
            clients.Add(Game);
        }

        foreach (var client in clients)
        {
            Enter(client, isCreator: client == clients[0], seats: peers + 1);
        }

        World.RunUntil(() => clients.TrueForAll(client => client.PlayerList.Length == clients.Count));
    }

    public RealtimeWorld World { get; }

    /// <summary>The game's own client, as the game code sees it through <see cref="RealtimeNetwork"/>.</summary>
    public RealtimeClient Game { get; }

    public IReadOnlyList<BarePeer> Peers => _peers;

    public MatchRoomProperties Properties { get; }

    /// <summary>The virtual time in milliseconds.</summary>
    public long Now => World.Now;

    /// <summary>One step of <paramref name="milliseconds"/>: network, server, engine frame, peers, network.</summary>
    public void Step(int milliseconds = 16) => World.Step(milliseconds);

    /// <summary>Steps for a stretch of virtual time.</summary>
    public void Run(int milliseconds, int frame = 16) => World.Run(milliseconds, frame);

    /// <summary>Steps until the condition holds; fails after <paramref name="limitMilliseconds"/> of virtual time.</summary>
    public void RunUntil(Func<bool> condition, int limitMilliseconds = 10_000, int frame = 16) =>
        World.RunUntil(condition, limitMilliseconds, frame);

    public void Dispose()
    {
        World.Frame = null;
        foreach (var peer in _peers)
        {
            peer.Client.Disconnect();
        }

        RealtimeNetwork.Reset();
    }

    private void Enter(RealtimeClient client, bool isCreator, int seats)
    {
        client.Connect();
        World.RunUntil(() => client.State == ClientState.OnMaster);
        if (isCreator)
        {
            client.CreateRoom(RoomName, new RoomOptions { MaxPlayers = seats, PublishUserId = true, CustomProperties = Properties.ToTable() });
        }
        else
        {
            client.JoinRoom(RoomName);
        }

        World.RunUntil(() => client.InRoom);
    }
}
