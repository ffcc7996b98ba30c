using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server;
using Pebblerush.Realtime.Server.Transport;

namespace Pebblerush.Bench;

/// <summary>
/// The busy fight: twelve characters of the starter roster in a ring, owned by one client and watched by a second
/// one over the in-memory network and the room server. Whenever a character is back at rest it fires the next skill
/// of its full set as its template has it (every skill slot and the jump skill), so skills start, hit, launch their
/// cores and end on both clients all the time. One frame of 16 ms once the pools are warm. Goal: 0 bytes allocated
/// per frame.
/// </summary>
[MemoryDiagnoser]
public class BusyFightBenchmarks
{
    private const int FrameMilliseconds = 16;
    private const int FirstClientLayer = 24;

    // Where each client after the first puts its characters' objects of the default layer (hit boxes, cores).
    private const int FirstClientObjectLayer = 26;

    private static readonly CharacterStateEnum[] Slots =
        [CharacterStateEnum.Skill_0, CharacterStateEnum.Skill_1, CharacterStateEnum.Skill_2, CharacterStateEnum.JumpSkill_0];

    private readonly List<Fighter> _fighters = [];
    private BenchMatch? _match;
    private InMemoryNetwork? _network;
    private RoomServer? _server;
    private readonly List<RealtimeClient> _clients = [];
    private long _now;
    private int _failures;
    private string? _firstFailure;

    [GlobalSetup]
    public void Setup()
    {
        _match = new BenchMatch();
        Log.MessageLogged += Count;
        _network = new InMemoryNetwork(3, new LinkConditions(LatencyMs: 30, JitterMs: 10, LossRate: 0));
        _server = new RoomServer(new ServerSettings { TokenValidator = static (user, token) => token == "token-" + user }, _network);
        _network.Bind(_server);
        Connect("owner");
        Connect("viewer");
        _clients[0].CreateRoom("fight", new RoomOptions { MaxPlayers = 2 });
        RunUntil(() => _clients[0].InRoom);
        _clients[1].JoinRoom("fight");
        RunUntil(() => _clients[1].InRoom && _clients[0].PlayerList.Length == 2);
        Spawn();

        // Warm: every skill of every character has run many times, so each pool, list and face holds what the fight
        // takes. The last first-time growths (a rarely hit character's first damage, a pool's new high) come about two
        // and a half minutes in.
        for (var i = 0; i < 60 * 180; i++)
        {
            Frame();
        }

        var started = _fighters.Sum(static f => f.Uses);
        if (started < 12 * 8 || _fighters.Exists(static f => f.WatchedStarts == 0))
        {
            throw new InvalidOperationException("the fight is not busy: " + started + " uses fired");
        }

        ReportSites();
        if (_failures > 0)
        {
            throw new InvalidOperationException("the fight logged " + _failures + " errors, the first: " + _firstFailure);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _match?.Dispose();

    [Benchmark]
    public void Frame()
    {
        foreach (var fighter in _fighters)
        {
            fighter.Act();
        }

        _now += FrameMilliseconds;
        _network!.Update(_now);
        _server!.Update(_now);
        foreach (var client in _clients)
        {
            client.Service();
        }

        _network.Update(_now);
        EngineRuntime.Frame(FrameMilliseconds / 1000.0);
    }

    private void Count(string text, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception or LogType.Assert)
        {
            _failures++;
            _firstFailure ??= text + " " + stackTrace;
        }
    }

    private void Connect(string user)
    {
        var client = new RealtimeClient { Transport = _network!.CreateClient(), GameVersion = "1.0", NickName = user, AuthValues = new AuthenticationValues() };
        client.AuthValues.AddParameter("username", user);
        client.AuthValues.AddParameter("token", "token-" + user);
        _clients.Add(client);
        client.Connect();
        RunUntil(() => client.State == ClientState.OnMaster);
    }

    private void RunUntil(Func<bool> condition)
    {
        for (var i = 0; i < 1000 && !condition(); i++)
        {
            Frame();
        }

        if (!condition())
        {
            throw new InvalidOperationException("the fight's room did not come together");
        }
    }

    private void Spawn()
    {
        for (var i = 0; i < _clients.Count; i++)
        {
            for (var j = 0; j < _clients.Count; j++)
            {
                // One physics world holds both clients' bodies: a copy must not shove its owner's body.
                Physics.IgnoreLayerCollision(FirstClientLayer + i, FirstClientLayer + j, i != j);
            }

            // The through and ghost layers pass every client's bodies, as they pass "CharacterObject" in the game.
            Physics.IgnoreLayerCollision(LayerContent.AnotherCharacter, FirstClientLayer + i, true);
            Physics.IgnoreLayerCollision(LayerContent.GhostCharacter, FirstClientLayer + i, true);

            // Nor may one client's hit boxes and cores touch another client's bodies or objects: a watching copy's
            // hit box would strike the owner's body and send a confirmation the owner refuses.
            for (var j = 0; j < _clients.Count; j++)
            {
                Physics.IgnoreLayerCollision(ObjectLayer(i), FirstClientLayer + j, i != j);
                Physics.IgnoreLayerCollision(ObjectLayer(i), ObjectLayer(j), i != j);
            }

            Physics.IgnoreLayerCollision(ObjectLayer(i), LayerContent.WindObject, true);
        }

        var types = Enum.GetValues<CharacterType>().Where(static t => t is not CharacterType.None and not CharacterType.End).ToArray();
        var managers = _clients.Select(BenchMatch.ManagerFor).ToArray();
        for (var n = 0; n < 12; n++)
        {
            var angle = n * MathF.Tau / 12;
            var at = new Vector3(MathF.Cos(angle) * 3.5f, 0f, MathF.Sin(angle) * 3.5f);
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-at.X, -at.Z));
            var id = (n < 6 ? 11 : 21) + (n % 6);
            var type = types[n % types.Length];
            var copies = new PlayerManager[_clients.Count];
            for (var c = 0; c < _clients.Count; c++)
            {
                // Bots: their views belong to the master, the owning client here.
                copies[c] = BenchMatch.Spawn(managers[c], id, 0, type, at, facing, isLocal: false);
                copies[c].ChangeLayer(FirstClientLayer + c);
                MoveObjects(copies[c], ObjectLayer(c));
            }

            _fighters.Add(new Fighter(copies[0], copies[1]));
        }
    }

    private static int ObjectLayer(int client) => client == 0 ? LayerContent.Default : FirstClientObjectLayer + client - 1;

    private static void MoveObjects(PlayerManager character, int layer)
    {
        foreach (var transform in character.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            if (transform.SceneObject.Layer == LayerContent.Default)
            {
                transform.SceneObject.Layer = layer;
            }
        }
    }

    private void ReportSites()
    {
        AllocationSites.Clear();
        AllocationSites.Enabled = true;
        for (var i = 0; i < 60 * 20; i++)
        {
            Frame();
        }

        AllocationSites.Enabled = false;
        Console.WriteLine("// busy fight: " + _fighters.Sum(static f => f.Uses).ToString(CultureInfo.InvariantCulture) + " uses; where frames allocated once warm:");
        foreach (var (site, bytes, calls) in AllocationSites.Top(40))
        {
            Console.WriteLine("//   " + site + " " + bytes.ToString(CultureInfo.InvariantCulture) + " B in " + calls.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>One character: its owner's copy fires its set in turn, the watcher's copy is counted when it plays.</summary>
    private sealed class Fighter
    {
        private readonly PlayerManager _owner;
        private readonly PlayerManager _watched;
        private readonly CharacterStateEnum[] _set;
        private CharacterStateEnum _watchedState;
        private int _next;

        public Fighter(PlayerManager owner, PlayerManager watched)
        {
            _owner = owner;
            _watched = watched;
            _owner.NoUseStamina = true;
            _set = [.. Slots.Where(slot => owner.GetSkill(slot) is not null)];
        }

        public int Uses { get; private set; }

        public int WatchedStarts { get; private set; }

        public void Act()
        {
            if (_watched.CharStateEnum != _watchedState)
            {
                _watchedState = _watched.CharStateEnum;
                WatchedStarts += Array.IndexOf(_set, _watchedState) >= 0 ? 1 : 0;
            }

            // Nobody dies in the fight: the hits land, the loser is healed before its HP runs out.
            if (_owner.Hp < _owner.HpRuv / 2)
            {
                _owner.Hp = _owner.HpRuv;
            }

            if (_set.Length == 0 || _owner.CharStateEnum != CharacterStateEnum.None)
            {
                return;
            }

            _owner.Local_CheckAndSendCommand(_set[_next]);
            _next = (_next + 1) % _set.Length;
            Uses++;
        }
    }
}
