/*
 * Plays the same four characters on three full game clients over a link that delays and drops
 * packets, and checks that the copies agree. The constructor lays a floor, spawns the roster on
 * each client and lets the match settle. Tests act only on the copy whose client decides for a
 * character; the other copies can change only through the network, so comparing them with the
 * owner tests the synchronisation.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class CharacterSyncScenarioTests : CharacterTest
{
    /// <summary>
    /// Each client spawns in this order, which lets view ids agree without being exchanged by the
    /// test.
    /// </summary>
    private static readonly (int Id, int Actor, CharacterType Type, Vector3 At)[] s_roster =
    [
        (11, 1, CharacterType.Ruv, new Vector3(-6f, 0f, 0f)),
        (12, 2, CharacterType.Diro, new Vector3(-2f, 0f, 0f)),
        (21, 3, CharacterType.Vova, new Vector3(2f, 0f, 0f)),
        (22, 0, CharacterType.Topo, new Vector3(6f, 0f, 0f)),
    ];

    /// <summary>
    /// The headings diverge from the starting row, so the characters do not walk into one another.
    /// The diagonal is normalised to keep its length equal to the others.
    /// </summary>
    private static readonly Dictionary<int, Vector3> s_heading = new()
    {
        [11] = Vector3.UnitZ,
        [12] = -Vector3.UnitZ,
        [21] = Vector3.Normalize(new Vector3(1f, 0f, 1f)),
        [22] = Vector3.UnitX,
    };

    private readonly CharacterMatch _match;

    public CharacterSyncScenarioTests()
    {
        _match = new CharacterMatch(3, new LinkConditions(LatencyMs: 40, JitterMs: 15, LossRate: 0.05));
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        _match.Spawn(s_roster);
        _match.Run(500);
    }

    private IEnumerable<int> Ids => s_roster.Select(entry => entry.Id);

    [Fact]
    public void EveryClient_SpawnsEveryCharacterWithTheSameViewIdsAndOwners()
    {
        foreach (var id in Ids)
        {
            var copies = _match.Copies.Select(copy => copy.Characters[id]).ToList();
            // Exactly one client may decide for a character; with none or two, the match's owner
            // lookup would throw.
            Assert.Single(copies, character => character.IsMine);
            Assert.All(copies, character => Assert.Equal(copies[0].OwnerPuppet!.NetworkViews.Select(v => (v.ViewId, v.OwnerActorNumber)), character.OwnerPuppet!.NetworkViews.Select(v => (v.ViewId, v.OwnerActorNumber))));
        }

        // The master (actor 1) decides for the bot.
        Assert.True(_match.Copies[0].Characters[22].IsMine);
        Assert.Equal(1001, _match.Copies[2].Characters[11].View!.ViewId);
        Logs.AssertNoErrors();
    }

    /// <summary>
    /// Covers movement first, then a full cycle of skills, death and revival, so later steps start
    /// from wherever the walk ended.
    /// </summary>
    [Fact]
    public void CopiesFollowTheOwnersMovesAndReplayTheirCommandsInOrder()
    {
        // Each owner steers its body for a while; the copies follow the pose stream.
        _match.Run(1500, Steer);
        // The owner must have really moved, otherwise copies left at the spawn point would pass
        // the distance check. The 1.5 m allowance covers how far a copy trails a moving owner.
        foreach (var id in Ids)
        {
            var owner = _match.Owner(id);
            Assert.True(Vector3.Distance(owner.Transform.Position, s_roster.Single(e => e.Id == id).At) > 2f, "owner " + id + " did not move: " + owner.Transform.Position + " grounded " + owner.IsGrounded + " mine on " + _match.Copies.FindIndex(c => c.Characters[id] == owner));
            Assert.All(_match.Remotes(id), copy => Assert.InRange(Vector3.Distance(owner.Transform.Position, copy.Transform.Position), 0f, 1.5f));
        }

        // Every owner commands a skill, then another one at once, then dies and revives.
        foreach (var id in Ids)
        {
            var owner = _match.Owner(id);
            // Both commands leave with no frame between them, so a copy must apply the first and
            // then replace it.
            owner.Local_CheckAndSendCommand(CharacterStateEnum.Skill_0);
            owner.Local_CheckAndSendCommand(CharacterStateEnum.Skill_2);
        }

        _match.Run(600);
        foreach (var id in Ids)
        {
            var owner = _match.Owner(id);
            foreach (var copy in _match.Copies.Select(c => c.Characters[id]))
            {
                Assert.Equal(CharacterStateEnum.Skill_2, copy.CharStateEnum);
                Assert.True(SkillOf(copy, "Skill_2").IsWorking);
                // One use shows that the superseded skill was neither dropped nor replayed twice.
                Assert.Equal(1, SkillOf(copy, "Skill_0").UseCount);
                Assert.Equal(owner.Mp, copy.Mp);
                Assert.InRange(Vector3.Distance(owner.Transform.Position, copy.Transform.Position), 0f, 0.05f);
            }
        }

        foreach (var id in Ids)
        {
            _match.Owner(id).Local_CheckAndSendCommand(CharacterStateEnum.Dead);
        }

        // Time passes between death and revival so that each copy goes through Dead before the
        // next command.
        _match.Run(600);
        foreach (var id in Ids)
        {
            _match.Owner(id).Local_CheckAndSendCommand(CharacterStateEnum.Revival);
        }

        _match.Run(800);

        // The closing None is not commanded here; each character returns to it by itself after
        // Revival.
        string[] expected = ["Skill_0", "Skill_2", "Dead", "Revival", "None"];
        foreach (var (manager, _) in _match.Copies)
        {
            foreach (var id in Ids)
            {
                // Hooks read like "11 Skill_0", and the slice keeps what follows the space.
                // Entries such as "dead 11" start with a word and are filtered out. Comparing
                // whole sequences catches missing, repeated and reordered states alike.
                var heard = manager.Hooks.Where(h => h.StartsWith(id + " ", StringComparison.Ordinal)).Select(h => h[(h.IndexOf(' ', StringComparison.Ordinal) + 1)..]);
                Assert.Equal(expected, heard);
            }
        }

        Assert.All(_match.Copies, copy => Assert.All(copy.Characters.Values, character => Assert.Equal(character.HpRuv, character.Hp)));
        // The owners' own traffic must pass the authority checks on each client without a single
        // refusal.
        Assert.All(_match.Clients, client => Assert.Equal(0, client.Refusals.Total));
    }

    /// <summary>
    /// Called once per 16 ms frame, between the network step and the engine frame; a 1500 ms run
    /// makes 94 calls. It steers owners only, leaving the remote copies to the pose stream.
    /// </summary>
    private void Steer()
    {
        foreach (var id in Ids)
        {
            var owner = _match.Owner(id);
            owner.SetDir(s_heading[id], lookAt: true);
            owner._manualSpeed = owner.MoveSpeed;
        }
    }
}
