using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Game.Tests.Character;

/// <summary>
/// Several realtime clients of one room in the test's engine, each with its own mode manager and its own copy of
/// every participant's character spawned from the built templates; the shared world and the engine are stepped
/// in turn on virtual time. The characters meet only through the network.
/// </summary>
public sealed class CharacterMatch
{
    public const int FrameMilliseconds = 16;

    // Every client's copies share the test's one physics world: each client's bodies get a layer of their own
    // that passes through the others', so a copy never shoves the owner's body of the same character.
    private const int FirstClientLayer = 24;

    /// <param name="clients">How many clients join the room; the first creates it.</param>
    /// <param name="conditions">The links' latency, jitter and loss.</param>
    /// <param name="seed">Seed of the in-memory network.</param>
    /// <param name="linkOf">Client i's own link instead of <paramref name="conditions"/>, where it gives one.</param>
    public CharacterMatch(int clients, LinkConditions conditions, int seed = 7, Func<int, LinkConditions?>? linkOf = null)
    {
        World = new RealtimeWorld(seed, conditions);
        Clients = new RealtimeClient[clients];
        for (var i = 0; i < clients; i++)
        {
            var client = World.Connected("u" + i, linkOf?.Invoke(i));
            if (i == 0)
            {
                client.CreateRoom("match", new RoomOptions { MaxPlayers = 6 });
            }
            else
            {
                client.JoinRoom("match");
            }

            World.RunUntil(() => client.InRoom);
            Clients[i] = client;
        }

        World.RunUntil(() => Array.TrueForAll(Clients, c => c.PlayerList.Length == clients));
    }

    public RealtimeWorld World { get; }

    public RealtimeClient[] Clients { get; }

    /// <summary>Each client's manager, then its characters by in-match id.</summary>
    public List<(TestGameManager Manager, Dictionary<int, PlayerManager> Characters)> Copies { get; } = [];

    /// <summary>Each client's participant table, by in-match id; it stands for that client's own during its turn (see <see cref="Spawn(IReadOnlyList{PlayerInfo}[], Func{PlayerInfo, Vector3})"/>).</summary>
    public List<Dictionary<int, PlayerInfo>> Tables { get; } = [];

    /// <summary>Spawns the roster on every client: (in-match id, actor number or 0 for a bot, character type).</summary>
    public void Spawn(params (int Id, int Actor, CharacterType Type, Vector3 At)[] roster)
    {
        ArgumentNullException.ThrowIfNull(roster);
        var records = Clients.Select(client => (IReadOnlyList<PlayerInfo>)[.. roster.Select(entry =>
            CharacterTestSetup.Puppet(entry.Id, entry.Actor, entry.Type, isLocal: entry.Actor == client.LocalPlayer.ActorNumber))]).ToArray();
        Spawn(records, puppet => roster.Single(entry => entry.Id == puppet.InGameID).At);
    }

    /// <summary>Spawns each client's own records (<paramref name="rosters"/>[i] for client i) where <paramref name="at"/> puts them.</summary>
    public void Spawn(IReadOnlyList<PlayerInfo>[] rosters, Func<PlayerInfo, Vector3> at)
    {
        ArgumentNullException.ThrowIfNull(rosters);
        ArgumentNullException.ThrowIfNull(at);
        for (var i = 0; i < Clients.Length; i++)
        {
            for (var j = 0; j < Clients.Length; j++)
            {
                Physics.IgnoreLayerCollision(LayerOf(i), LayerOf(j), i != j);
            }
        }

        for (var i = 0; i < Clients.Length; i++)
        {
            var manager = CharacterTestSetup.Manager(Clients[i]);
            var characters = new Dictionary<int, PlayerManager>();
            var table = new Dictionary<int, PlayerInfo>();
            foreach (var puppet in rosters[i])
            {
                var character = manager.CreateCharacter(puppet, at(puppet), Quaternion.Identity)!;
                character.ChangeLayer(LayerOf(i));
                characters[puppet.InGameID] = character;
                table[puppet.InGameID] = puppet;
            }

            Copies.Add((manager, characters));
            Tables.Add(table);
        }

        // The clients share this process's participant table, which each would have alone; a client finds its own
        // records there while it handles what reached it, where the claims of participants are judged.
        World.BeforeService = client =>
        {
            var index = Array.IndexOf(Clients, client);
            if (index >= 0)
            {
                GameManagerBase.PlayerInfo_Dic = Tables[index];
            }
        };
    }

    /// <summary>The physics layer of client <paramref name="index"/>'s objects: only they touch each other.</summary>
    public static int LayerOf(int index) => FirstClientLayer + index;

    /// <summary>The character of <paramref name="id"/> on the client that decides for it.</summary>
    public PlayerManager Owner(int id) => Copies.Select(copy => copy.Characters[id]).Single(character => character.IsMine);

    /// <summary>Every copy of <paramref name="id"/> that does not decide for it.</summary>
    public IEnumerable<PlayerManager> Remotes(int id) => Copies.Select(copy => copy.Characters[id]).Where(character => !character.IsMine);

    /// <summary>Steps the world and the engine frame by frame until <paramref name="condition"/> holds; fails after <paramref name="limitMilliseconds"/>.</summary>
    public void RunUntil(Func<bool> condition, int limitMilliseconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var elapsed = 0; !condition(); elapsed += FrameMilliseconds)
        {
            if (elapsed >= limitMilliseconds)
            {
                throw new TimeoutException("condition not reached within " + limitMilliseconds + " ms of virtual time");
            }

            Run(FrameMilliseconds);
        }
    }

    /// <summary>Steps the world and the engine for <paramref name="milliseconds"/>, calling <paramref name="eachFrame"/> before every frame.</summary>
    public void Run(int milliseconds, Action? eachFrame = null)
    {
        for (var elapsed = 0; elapsed < milliseconds; elapsed += FrameMilliseconds)
        {
            World.Step(FrameMilliseconds);
            eachFrame?.Invoke();
            EngineRuntime.Frame(FrameMilliseconds / 1000.0);
        }
    }
}
