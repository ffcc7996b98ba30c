/*
 * Runs one game client against two scripted peers that only send and record network traffic, so
 * the tests see exactly what crosses the wire. The constructor spawns four characters on the game
 * client: its own, one for each peer, and a bot. Tests then push streams and calls in through a
 * peer and read the game's copy, or drive the game's own character and read what a peer received.
 * Nothing arrives until the match is run, so each send needs a run before its assertions.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Game.Tests.Character;

/// <summary>The character's protocol as other clients speak it: the game client against bare peers on the wire.</summary>
[Collection(EngineCollection.Name)]
public sealed class CharacterProtocolTests : CharacterTest
{
    /// <summary>
    /// Consecutive roster entries lie six ids apart: the peer at index 1 gets 1001 + 6 = 1007, the
    /// bot at index 3 gets 1001 + 18 = 1019. Reordering the spawn list changes these values.
    /// </summary>
    private const int LocalView = 1001;
    private const int PeerView = 1007;
    private const int BotView = 1019;

    private readonly InProcessMatch _match;
    private readonly TestGameManager _manager;
    private readonly Dictionary<int, PlayerManager> _characters = [];

    public CharacterProtocolTests()
    {
        // Made here, after the base's reset of every layer, which the fixture's hooks must outlive.
        _match = new InProcessMatch(2, conditions: new LinkConditions(30, 10, 0.0));
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        _manager = Manager(_match.Game);
        // Actor 1 is the game client itself, 2 and 3 are the peers, and 0 marks the bot.
        foreach (var (id, actor, type, x) in new[] { (11, 1, CharacterType.Ruv, -6f), (12, 2, CharacterType.Diro, -2f), (21, 3, CharacterType.Vova, 2f), (22, 0, CharacterType.Topo, 6f) })
        {
            _characters[id] = _manager.CreateCharacter(Puppet(id, actor, type, isLocal: actor == 1), new Vector3(x, 0f, 0f), Quaternion.Identity)!;
        }

        _match.Run(300);
    }

    /// <summary>
    /// Actor 2, which owns character 12 and may therefore stream and command its view.
    /// </summary>
    private BarePeer Owner => _match.Peers[0];

    /// <summary>
    /// Actor 3, a participant of the same room that does not own character 12.
    /// </summary>
    private BarePeer Stranger => _match.Peers[1];

    /// <summary>
    /// Tears down in reverse order of construction: the match goes before the engine and folders it
    /// was built on.
    /// </summary>
    public override void Dispose()
    {
        _match.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ViewIds_FollowTheRosterInTheMastersBlock()
    {
        Assert.Equal(LocalView, _characters[11].View!.ViewId);
        Assert.Equal(PeerView, _characters[12].View!.ViewId);
        Assert.Equal(BotView, _characters[22].View!.ViewId);
        Assert.Equal(2, _characters[12].View!.OwnerActorNumber);
        Assert.True(_characters[22].IsMine);
    }

    [Fact]
    public void PeersPoseStreamAndCommand_MoveAndSwitchTheGamesCopy()
    {
        var copy = _characters[12];
        for (var step = 1; step <= 10; step++)
        {
            // Step 10 ends at x = -2 + 3 = 1 and z = 2, the point asserted below.
            Owner.SendStream(PeerView, (byte)5, unchecked((short)Util.CompressCoordinate(-2f + (0.3f * step))), unchecked((short)Util.CompressCoordinate(0.2f * step)));
            _match.Run(100);
        }

        _match.Run(400);
        // The expected point borrows the copy's own height, so only the horizontal distance
        // counts.
        Assert.InRange(Vector3.Distance(new Vector3(1f, copy.Transform.Position.Y, 2f), copy.Transform.Position), 0f, 0.2f);

        var decided = new Vector3(1.5f, 0f, 2.5f);
        Owner.Call(PeerView, "SetCharacterState_RPC", CallTarget.Others, (byte)CharacterStateEnum.Skill_0, Util.ConvertStandUpMovementToLongBytePack(decided, Quaternion.Identity));
        // Had this call been applied, the copy would be Dead at the origin; the state, position
        // and refusal count below each rule that out.
        Stranger.Call(PeerView, "SetCharacterState_RPC", CallTarget.Others, (byte)CharacterStateEnum.Dead, Util.ConvertStandUpMovementToLongBytePack(Vector3.Zero, Quaternion.Identity));
        _match.Run(300);

        Assert.Equal(CharacterStateEnum.Skill_0, copy.CharStateEnum);
        Assert.True(SkillOf(copy, "Skill_0").IsWorking);
        Assert.InRange(Vector3.Distance(decided, copy.Transform.Position), 0f, 0.05f);
        Assert.Equal(1, _match.Game.Refusals.CountOf("SetCharacterState_RPC", ViewAuthority.NonOwner));
    }

    [Fact]
    public void GamesOwnCharacter_StreamsItsMovesAndSendsEachCommandOnceWithItsPose()
    {
        var own = _characters[11];
        Owner.StreamReader = BarePeer.ReadPoseUpdate;
        _match.Run(1000);
        // A character at rest must add no stream updates during the next 500 ms; this count also
        // marks where the moving updates begin.
        var quiet = Owner.StreamsOf(LocalView).Count();
        _match.Run(500);
        Assert.Equal(quiet, Owner.StreamsOf(LocalView).Count());

        for (var i = 0; i < 20; i++)
        {
            own.SetDir(Vector3.UnitZ, lookAt: true);
            own._manualSpeed = own.MoveSpeed;
            _match.Run(32);
        }

        // Skipping the updates from before the steering leaves only those sent once it began.
        var moved = Owner.StreamsOf(LocalView).Skip(quiet).ToList();
        Assert.NotEmpty(moved);
        Assert.All(moved, update => Assert.Equal((byte)4, (byte)update.Values[0]! & 4));

        own.Local_SetBasicState(CharacterBasicStateEnum.Jump);
        own.Local_CheckAndSendCommand(CharacterStateEnum.Skill_1);
        _match.Run(300);

        var basic = Assert.Single(Owner.CallsOf(LocalView, "SetBasicState_RPC"));
        Assert.Equal((byte)CharacterBasicStateEnum.Jump, basic.Arguments[0]);
        var command = Assert.Single(Owner.CallsOf(LocalView, "SetCharacterState_RPC"));
        Assert.Equal((byte)CharacterStateEnum.Skill_1, command.Arguments[0]);
        var pose = Util.UnpackStandUpMovementToPos((long)command.Arguments[1]!);
        // The pose travelled inside the command, so it is compared with where the character stands
        // up to 300 ms later; height is again left out.
        Assert.InRange(Vector3.Distance(new Vector3(own.Transform.Position.X, pose.Y, own.Transform.Position.Z), pose), 0f, 0.6f);
        // Counts over all views, where the check above looked only at the character's own.
        Assert.Equal(1, Owner.Calls.Count(call => call.Method == "SetCharacterState_RPC"));
        Assert.Equal(0, _characters[11].NetSyncController!.ConductCueCount);
    }
}
