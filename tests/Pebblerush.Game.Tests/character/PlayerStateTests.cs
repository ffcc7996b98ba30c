/*
 * Checks how character states change on the owner, which acts on commands at once, and on a remote
 * copy, which replays calls over the following frames. Owned creates the local character 11 and
 * Copy creates character 21, owned by actor 2. The manager's Hooks list collects state changes,
 * deaths and revivals as text in the order they happen, so a test can check the sequence as well
 * as the end state. Copy tests run frames after sending, whereas owner tests read the result
 * directly.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class PlayerStateTests : CharacterTest
{
    private readonly RealtimeClient _client;
    private readonly TestGameManager _manager;

    public PlayerStateTests()
    {
        _client = OfflineClient();
        _manager = Manager(_client);
    }

    private PlayerManager Owned() => _manager.CreateCharacter(Puppet(11, 1, CharacterType.Ruv, isLocal: true), Vector3.Zero, Quaternion.Identity)!;

    // Actor 2 owns it: on this client it is a remote copy.
    private PlayerManager Copy() => _manager.CreateCharacter(Puppet(21, 2, CharacterType.Diro), new Vector3(2f, 0f, 0f), Quaternion.Identity)!;

    /// <summary>
    /// The sender is a parameter so that a test can speak as the owner, actor 2, or as somebody
    /// else.
    /// </summary>
    private MessageInfo From(PlayerManager character, int actor) => new(null, actor, _client.ServerTimestamp, character.View);

    private static long Pose(Vector3 position) => Util.ConvertStandUpMovementToLongBytePack(position, Quaternion.Identity);

    /// <summary>
    /// The second, identical command must change nothing: one Mp is spent and the skill is used
    /// once. Locomotion is off while the skill works, and finishing it brings back None and Move
    /// without a frame in between.
    /// </summary>
    [Fact]
    public void SkillCommand_SpendsMpUsesTheSkillAndEndsInMoveAgain()
    {
        var character = Owned();
        var mp = character.Mp;

        character.Local_CheckAndSendCommand(CharacterStateEnum.Skill_1);
        character.Local_CheckAndSendCommand(CharacterStateEnum.Skill_1);

        var skill = SkillOf(character, "Skill_1");
        Assert.Equal(CharacterStateEnum.Skill_1, character.CharStateEnum);
        Assert.Equal(CharacterBasicStateEnum.None, character.CharBasicStateEnum);
        Assert.Equal(mp - 1, character.Mp);
        Assert.Equal(1, skill.UseCount);

        skill.Finish();

        Assert.Equal(CharacterStateEnum.None, character.CharStateEnum);
        Assert.Equal(CharacterBasicStateEnum.Move, character.CharBasicStateEnum);
    }

    /// <summary>
    /// Mp does not decide here whether the command is carried out. The cost is taken from 0, and
    /// the result stays at 0 instead of going negative.
    /// </summary>
    [Fact]
    public void SkillCommandWithoutMp_IsStillAppliedAndMpStaysAtZero()
    {
        var character = Owned();
        character.Mp = 0;

        character.Local_CheckAndSendCommand(CharacterStateEnum.Skill_2);

        Assert.Equal(CharacterStateEnum.Skill_2, character.CharStateEnum);
        Assert.Equal(0, character.Mp);
    }

    /// <summary>
    /// The two commands are dropped for different reasons: the owner's character has no
    /// JumpSkill_0, and the copy does not take local commands even for a skill it has.
    /// </summary>
    [Fact]
    public void CommandOfAnAbsentSkillOrOnACopy_IsDropped()
    {
        var owned = Owned();
        var copy = Copy();

        owned.Local_CheckAndSendCommand(CharacterStateEnum.JumpSkill_0);
        copy.Local_CheckAndSendCommand(CharacterStateEnum.Skill_0);

        Assert.Equal(CharacterStateEnum.None, owned.CharStateEnum);
        Assert.Equal(CharacterStateEnum.None, copy.CharStateEnum);
    }

    /// <summary>
    /// Revival leads on to None by itself, and on the owner that second change is reported before
    /// the revived hook. Hp is back at its maximum from 0.
    /// </summary>
    [Fact]
    public void RevivalOnTheOwner_RaisesRevivalThenNone()
    {
        var character = Owned();
        character.Hp = 0;

        character.Local_CheckAndSendCommand(CharacterStateEnum.Revival);

        Assert.Equal(["11 Revival", "11 None", "revived 11"], _manager.Hooks);
        Assert.Equal(character.HpRuv, character.Hp);
        Assert.Equal(CharacterStateEnum.None, character.CharStateEnum);
    }

    /// <summary>
    /// One click passes through StepOut into None without a frame, so both changes must appear in
    /// the list.
    /// </summary>
    [Fact]
    public void StepOut_EndsInNoneAfterTwoChanges()
    {
        var character = Owned();

        character.OnClickStepOut();

        Assert.Equal(["11 StepOut", "11 None"], _manager.Hooks);
    }

    [Fact]
    public void Dead_StopsTheSkillAndTellsTheManager()
    {
        var character = Owned();
        // A skill has to be running first, or its being stopped by death would prove nothing.
        character.Local_CheckAndSendCommand(CharacterStateEnum.Skill_0);

        character.Local_CheckAndSendCommand(CharacterStateEnum.Dead);

        Assert.False(SkillOf(character, "Skill_0").IsWorking);
        Assert.Equal(CharacterStateEnum.Dead, character.CharStateEnum);
        Assert.Equal(["11 Skill_0", "11 Dead", "dead 11"], _manager.Hooks);
    }

    /// <summary>
    /// The second skill replaces the first directly. The list holds no None between them, so ending
    /// Skill_1 must neither report a change of its own nor stop Skill_2.
    /// </summary>
    [Fact]
    public void CopyReplayingOneSkillAfterAnother_StaysInTheSecondWithItRunning()
    {
        var copy = Copy();

        copy.SetCharacterState_RPC((byte)CharacterStateEnum.Skill_1, Pose(new Vector3(2f, 0f, 0f)), From(copy, 2));
        RunFrames(2, 0.02);
        copy.SetCharacterState_RPC((byte)CharacterStateEnum.Skill_2, Pose(new Vector3(2f, 0f, 0f)), From(copy, 2));
        RunFrames(2, 0.02);

        Assert.Equal(CharacterStateEnum.Skill_2, copy.CharStateEnum);
        Assert.False(SkillOf(copy, "Skill_1").IsWorking);
        Assert.True(SkillOf(copy, "Skill_2").IsWorking);
        Assert.Equal(["21 Skill_1", "21 Skill_2"], _manager.Hooks);
    }

    /// <summary>
    /// Both calls arrive before any frame runs, so the order has to survive the queue. Unlike on
    /// the owner, the revived hook comes before None, because None is a call of its own here.
    /// </summary>
    [Fact]
    public void CopyReceivingRevivalAndNone_ReplaysBothInOrder()
    {
        var copy = Copy();

        copy.SetCharacterState_RPC((byte)CharacterStateEnum.Revival, Pose(Vector3.Zero), From(copy, 2));
        copy.SetCharacterState_RPC((byte)CharacterStateEnum.None, Pose(Vector3.Zero), From(copy, 2));
        RunFrames(10, 0.02);

        Assert.Equal(["21 Revival", "revived 21", "21 None"], _manager.Hooks);
    }

    /// <summary>
    /// The three rows fail for one reason each: actor 3 is not the owner, 99 is not a known state,
    /// and this character lacks JumpSkill_0.
    /// </summary>
    [Theory]
    [InlineData(3, (byte)CharacterStateEnum.Skill_0, nameof(ViewAuthority.NonOwner))]
    [InlineData(2, (byte)99, nameof(PlayerManager.UnknownCharacterState))]
    [InlineData(2, (byte)CharacterStateEnum.JumpSkill_0, nameof(PlayerManager.AbsentSkill))]
    public void StateCallThatCannotBeTaken_IsRefusedAndCounted(int sender, byte state, string cause)
    {
        var copy = Copy();

        copy.SetCharacterState_RPC(state, Pose(Vector3.Zero), From(copy, sender));
        RunFrames(10, 0.02);

        Assert.Empty(_manager.Hooks);
        // A refused call must not leave a cue waiting, or it could still be played later.
        Assert.Equal(0, copy.NetSyncController!.ConductCueCount);
        // The attribute carries names, which are mapped back to the counters here. A non-owner
        // refusal is counted per call name, while the other two are counted by their reason alone.
        Assert.Equal(1, cause switch
        {
            nameof(PlayerManager.UnknownCharacterState) => _client.Refusals.CountOf(PlayerManager.UnknownCharacterState),
            nameof(PlayerManager.AbsentSkill) => _client.Refusals.CountOf(PlayerManager.AbsentSkill),
            _ => _client.Refusals.CountOf("SetCharacterState_RPC", ViewAuthority.NonOwner),
        });
    }

    [Fact]
    public void BasicStateCallFromTheOwner_IsReplayedAndAnUnknownOneRefused()
    {
        var copy = Copy();

        copy.SetBasicState_RPC((byte)CharacterBasicStateEnum.Jump, From(copy, 2));
        // The value 7 is refused and leaves the earlier Jump in place.
        copy.SetBasicState_RPC(7, From(copy, 2));
        RunFrames(10, 0.02);

        Assert.Equal(CharacterBasicStateEnum.Jump, copy.CharBasicStateEnum);
        Assert.Equal(1, _client.Refusals.CountOf(PlayerManager.UnknownBasicState));
    }

    [Fact]
    public void ImmediateSkillCue_SnapsTheCopyToTheOwnersPoseFirst()
    {
        var copy = Copy();
        // The copy starts at (2, 0, 0), about 3.16 units away. Being within 0.5 after one frame
        // shows a jump to the sent pose and not a gradual approach.
        var decided = new Vector3(5f, 0f, 1f);

        copy.SetCharacterState_RPC((byte)CharacterStateEnum.Skill_0, Pose(decided), From(copy, 2));
        RunFrames(1, 0.02);

        Assert.Equal(CharacterStateEnum.Skill_0, copy.CharStateEnum);
        Assert.InRange(Vector3.Distance(decided, copy.Transform.Position), 0f, 0.5f);
    }
}
