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

    public CharacterMatch(int clients, LinkConditions conditions, int seed = 7)
    {
        World = new RealtimeWorld(seed, conditions);
        Clients = new RealtimeClient[clients];
        for (var i = 0; i < clients; i++)
        {
            var client = World.Connected("u" + i);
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

    /// <summary>Spawns the roster on every client: (in-match id, actor number or 0 for a bot, character type).</summary>
    public void Spawn(params (int Id, int Actor, CharacterType Type, Vector3 At)[] roster)
    {
        ArgumentNullException.ThrowIfNull(roster);
        for (var i = 0; i < Clients.Length; i++)
        {
            for (var j = 0; j < Clients.Length; j++)
            {
                Physics.IgnoreLayerCollision(FirstClientLayer + i, FirstClientLayer + j, i != j);
            }
        }

        for (var i = 0; i < Clients.Length; i++)
        {
            var client = Clients[i];
            var manager = CharacterTestSetup.Manager(client);
            var characters = new Dictionary<int, PlayerManager>();
            foreach (var (id, actor, type, at) in roster)
            {
                var puppet = CharacterTestSetup.Puppet(id, actor, type, isLocal: actor == client.LocalPlayer.ActorNumber);
                var character = manager.CreateCharacter(puppet, at, Quaternion.Identity)!;
                character.ChangeLayer(FirstClientLayer + i);
                characters[id] = character;
            }

            Copies.Add((manager, characters));
        }
    }

    /// <summary>The character of <paramref name="id"/> on the client that decides for it.</summary>
    public PlayerManager Owner(int id) => Copies.Select(copy => copy.Characters[id]).Single(character => character.IsMine);

    /// <summary>Every copy of <paramref name="id"/> that does not decide for it.</summary>
    public IEnumerable<PlayerManager> Remotes(int id) => Copies.Select(copy => copy.Characters[id]).Where(character => !character.IsMine);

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
