using Pebblerush.Realtime;
using Pebblerush.Realtime.Server;
using Pebblerush.Realtime.Server.Transport;

namespace Pebblerush.Testing.Realtime;

/// <summary>
/// A room server and clients on one in-memory network in virtual time. <see cref="Step"/> pumps everything in a
/// fixed order (network, server, each client's frame, network again), so runs are deterministic for a seed.
/// </summary>
public sealed class RealtimeWorld
{
    private readonly List<RealtimeClient> _clients = [];

    public RealtimeWorld(int seed = 1, LinkConditions? conditions = null, ServerSettings? settings = null)
    {
        Network = new InMemoryNetwork(seed, conditions);
        Settings = settings ?? new ServerSettings { TokenValidator = (user, token) => token == TokenFor(user) };
        Server = new RoomServer(Settings, Network);
        Network.Bind(Server);
    }

    public InMemoryNetwork Network { get; }

    public RoomServer Server { get; }

    public ServerSettings Settings { get; }

    /// <summary>Virtual time in milliseconds.</summary>
    public long Now { get; private set; }

    public IReadOnlyList<RealtimeClient> Clients => _clients;

    /// <summary>The token the fake backend issues to a user.</summary>
    public static string TokenFor(string userId) => "token-" + userId;

    /// <summary>A client with its own link, the backend's custom authentication and game version "1.0"; not yet connected.</summary>
    public RealtimeClient AddClient(string userId, LinkConditions? conditions = null, string? token = null)
    {
        var client = Attach(new RealtimeClient(), userId, conditions, token);
        _clients.Add(client);
        return client;
    }

    /// <summary>
    /// Gives a client that someone else services (the game's own, run by the engine frame) a link and the same
    /// sign-in as <see cref="AddClient"/>; <see cref="Step"/> does not service it.
    /// </summary>
    public RealtimeClient Attach(RealtimeClient client, string userId, LinkConditions? conditions = null, string? token = null)
    {
        ArgumentNullException.ThrowIfNull(client);
        client.Transport = Network.CreateClient(conditions);
        client.GameVersion = "1.0";
        client.NickName = "nick-" + userId;
        client.AuthValues = new AuthenticationValues();
        client.AuthValues.AddParameter("username", userId);
        client.AuthValues.AddParameter("token", token ?? TokenFor(userId));
        return client;
    }

    /// <summary>Runs in every <see cref="Step"/> after the server and before the clients, with the step's milliseconds (the engine frame).</summary>
    public Action<int>? Frame { get; set; }

    /// <summary>Called just before each client handles what reached it, with that client.</summary>
    public Action<RealtimeClient>? BeforeService { get; set; }

    /// <summary>Adds a client, connects it and waits until it reached the master server.</summary>
    public RealtimeClient Connected(string userId, LinkConditions? conditions = null)
    {
        var client = AddClient(userId, conditions);
        client.Connect();
        RunUntil(() => client.State == ClientState.OnMaster);
        return client;
    }

    /// <summary>Two connected clients, "a" (master) and "b", in a room named "room" of two seats.</summary>
    public (RealtimeClient A, RealtimeClient B) TwoInARoom(LinkConditions? conditions = null)
    {
        var a = Connected("a", conditions);
        a.CreateRoom("room", new RoomOptions { MaxPlayers = 2 });
        RunUntil(() => a.InRoom);
        var b = Connected("b", conditions);
        b.JoinRoom("room");
        RunUntil(() => b.InRoom && a.PlayerList.Length == 2);
        return (a, b);
    }

    /// <summary>Advances the virtual time by <paramref name="milliseconds"/> in one pump.</summary>
    public void Step(int milliseconds = 16)
    {
        Now += milliseconds;
        Network.Update(Now);
        Server.Update(Now);
        Frame?.Invoke(milliseconds);
        foreach (var client in _clients)
        {
            BeforeService?.Invoke(client);
            client.Service();
        }

        Network.Update(Now);
    }

    /// <summary>Pumps frames until the condition holds; fails after <paramref name="limitMilliseconds"/> of virtual time.</summary>
    public void RunUntil(Func<bool> condition, int limitMilliseconds = 10_000, int frame = 16)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var end = Now + limitMilliseconds;
        while (!condition())
        {
            if (Now >= end)
            {
                throw new TimeoutException("condition not reached within " + limitMilliseconds + " ms of virtual time");
            }

            Step(frame);
        }
    }

    /// <summary>Pumps frames for a stretch of virtual time.</summary>
    public void Run(int milliseconds, int frame = 16)
    {
        var end = Now + milliseconds;
        while (Now < end)
        {
            Step(frame);
        }
    }
}
