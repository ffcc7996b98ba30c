using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>One client's view of every character of the match.</summary>
/// <param name="Ids">The in-match ids, in roster order.</param>
/// <param name="ViewIds">The root view id of each character.</param>
/// <param name="Owners">The owner actor number of each character's root view.</param>
/// <param name="Mine">Whether this client decides for each character.</param>
/// <param name="X">Each character's root position, x.</param>
/// <param name="Z">Each character's root position, z.</param>
/// <param name="History">Each character's state changes on this client, joined with spaces.</param>
public sealed record CharacterFacts(int[] Ids, int[] ViewIds, int[] Owners, bool[] Mine, float[] X, float[] Z, string[] History);

/// <summary>
/// Runs inside a game client that has entered the match root: spawns the room's players (and one bot the master
/// decides for) from the packaged templates with a plain mode manager, then drives the characters this client
/// decides for: a run in its own heading, then the commands Struggle, Fall, Dead and Revival.
/// </summary>
public sealed class CharacterSyncScript : SandboxScript
{
    public const string ProbeName = "characters";

    /// <summary>The commands each owner sends, at these seconds after the start.</summary>
    public static readonly (float At, CharacterStateEnum State)[] Commands =
    [
        (2.0f, CharacterStateEnum.Struggle),
        (2.5f, CharacterStateEnum.Fall),
        (3.0f, CharacterStateEnum.Dead),
        (3.8f, CharacterStateEnum.Revival),
    ];

    protected override void Start(IReadOnlyList<string> arguments)
    {
        LayerContent.Settings().Apply();
        var floor = new SceneObject("TestFloor") { Layer = LayerContent.Floor };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        var manager = ScriptedCharacters.Manager();

        var players = RealtimeNetwork.PlayerList.Select(static player => player.ActorNumber).Order().ToList();
        var roster = players.Select((actor, i) => (Id: 11 + i, Actor: actor)).Append((Id: 21, Actor: 0)).ToList();
        CharacterType[] types = [CharacterType.Ruv, CharacterType.Diro, CharacterType.Vova, CharacterType.Topo, CharacterType.Choi];
        var characters = new List<PlayerManager>();
        var history = new Dictionary<int, List<string>>();
        for (var i = 0; i < roster.Count; i++)
        {
            var (id, actor) = roster[i];
            var type = types[i % types.Length];
            // Registered as a participant, so the map's items take its claims as a roster character's.
            var puppet = GameManagerBase.PlayerInfo_Dic[id] = ScriptedCharacters.Puppet(id, actor, type);
            var character = manager.CreateCharacter(puppet, new Vector3(-6f + (4f * i), 0f, 0f), Quaternion.Identity)!;
            var seen = history[id] = [];
            character.OnChangeCharStateCall += c => seen.Add(c.CharStateEnum.ToString());
            characters.Add(character);
        }

        var driver = new SceneObject("CharacterDriver").AddComponent<Driver>();
        driver.Characters = characters;
        Probe(ProbeName, () => new CharacterFacts(
            [.. characters.Select(static c => c.PuppetId)],
            [.. characters.Select(static c => c.View!.ViewId)],
            [.. characters.Select(static c => c.View!.OwnerActorNumber)],
            [.. characters.Select(static c => c.IsMine)],
            [.. characters.Select(static c => c.Transform.Position.X)],
            [.. characters.Select(static c => c.Transform.Position.Z)],
            [.. characters.Select(c => string.Join(' ', history[c.PuppetId]))]));
    }

    private sealed class Driver : Behaviour
    {
        private float _start = -1f;
        private int _next;

        public List<PlayerManager> Characters { get; set; } = [];

        protected override void OnUpdate()
        {
            if (_start < 0f)
            {
                _start = Time.GameTime;
            }

            var elapsed = Time.GameTime - _start;
            foreach (var character in Characters)
            {
                if (character.IsMine && elapsed < 1.5f)
                {
                    var angle = character.PuppetId * 0.7f;
                    character.SetDir(new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)), lookAt: true);
                    character._manualSpeed = character.MoveSpeed;
                }
            }

            if (_next < Commands.Length && elapsed >= Commands[_next].At)
            {
                foreach (var character in Characters)
                {
                    character.Local_CheckAndSendCommand(Commands[_next].State);
                }

                _next++;
            }
        }
    }
}
