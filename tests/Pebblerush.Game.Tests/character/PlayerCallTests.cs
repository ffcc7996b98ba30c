/*
 * Sends remote calls to a copy of a character that actor 2 owns and checks which take effect,
 * when, and what is refused. The constructor builds an offline client, a manager and that copy,
 * and the tests share them. From makes the sender's details, Pose packs a position, and Send turns
 * a call name into the real call with fixed arguments. A call from the owner may leave a context
 * on the copy's NetSyncController or wait for later frames, so the tests run frames between
 * sending and checking. Two tests add a local character to compare with or to use its skills.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class PlayerCallTests : CharacterTest
{
    private readonly RealtimeClient _client;
    private readonly TestGameManager _manager;
    private readonly PlayerManager _copy;

    public PlayerCallTests()
    {
        _client = OfflineClient();
        _manager = Manager(_client);
        _copy = _manager.CreateCharacter(Puppet(21, 2, CharacterType.Diro), new Vector3(2f, 0f, 0f), Quaternion.Identity)!;
    }

    /// <summary>
    /// The actor number decides whether the call counts as the owner's: 2 owns the copy, 3 does
    /// not. The timestamp is the client's present server time, so the call carries no delay.
    /// </summary>
    private MessageInfo From(int actor) => new(null, actor, _client.ServerTimestamp, _copy.View);

    private static long Pose(Vector3 position) => Util.ConvertStandUpMovementToLongBytePack(position, Quaternion.Identity);

    /// <summary>
    /// These names serve twice, as the cases in Send and as the keys under which refusals are
    /// counted, so they must match the method names exactly. A new name also needs its own case in
    /// Send, because the default sends SetBasicState_RPC.
    /// </summary>
    public static TheoryData<string> Calls => ["SetDamage_RPC", "Fall_RPC", "OnReceiveStateValues", "AddForce_RPC", "SetActiveUI", "SetAppear", "ShowEmoticon_RPC", "SetBasicState_RPC"];

    private void Send(string call, int actor)
    {
        var info = From(actor);
        switch (call)
        {
            case "SetDamage_RPC":
                // The inner call writes the signed byte 1 at offset 0 and the outer one adds 3 at
                // offset 1, which is the damage, as the owner's test below shows.
                _copy.SetDamage_RPC(Util.PackToInt(Util.PackToInt(0, 0, (sbyte)1), 1, (sbyte)3), Pose(new Vector3(2f, 0f, 0f)), info);
                break;
            case "Fall_RPC":
                _copy.Fall_RPC(Pose(new Vector3(0f, 1f, 0f)), info);
                break;
            case "OnReceiveStateValues":
                _copy.OnReceiveStateValues(Pose(new Vector3(3f, 0f, 0f)), info);
                break;
            case "AddForce_RPC":
                _copy.AddForce_RPC(Util.PackToLongWithCompression(0, 0, new Vector3(0f, 5f, 0f)), Pose(new Vector3(2f, 0f, 0f)), info);
                break;
            case "SetActiveUI":
                _copy.SetActiveUI(false, info);
                break;
            case "SetAppear":
                _copy.SetAppear(false, info);
                break;
            case "ShowEmoticon_RPC":
                _copy.ShowEmoticon_RPC(4, info);
                break;
            default:
                _copy.SetBasicState_RPC((byte)CharacterBasicStateEnum.Jump, info);
                break;
        }
    }

    /// <summary>
    /// The refusal must show in the count and in the absence of every effect these calls could
    /// have: lost Hp, bus messages, queued movement, a changed basic state or upward speed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public void CallFromANonOwner_ChangesNothingAndIsCounted(string call)
    {
        var heard = new List<BusMessage>();
        // One list hears both messages. The later removal passes a newly made delegate, which
        // still matches because it has the same target and method.
        MessageBus.AddListener<ShowEmoticonMsg>(heard.Add);
        MessageBus.AddListener<DeactiveUserStatusMsg>(heard.Add);
        var hp = _copy.Hp;

        Send(call, actor: 3);
        // Ten frames give a wrongly queued call time to play out, so a late effect would be caught
        // too.
        RunFrames(10, 0.02);

        Assert.Equal(1, _client.Refusals.CountOf(call, ViewAuthority.NonOwner));
        Assert.Equal(hp, _copy.Hp);
        Assert.Empty(heard);
        Assert.Empty(_copy.NetSyncController!.MovementContext_List);
        Assert.Equal(CharacterBasicStateEnum.Move, _copy.CharBasicStateEnum);
        // Falling may make the vertical speed negative, so the check looks for upward speed, which
        // the sent impulse of 5 would give.
        Assert.True(_copy.Velocity.Y <= 0f, "the impulse was applied");
        MessageBus.RemoveListener<ShowEmoticonMsg>(heard.Add);
        MessageBus.RemoveListener<DeactiveUserStatusMsg>(heard.Add);
    }

    [Fact]
    public void DamageFromTheOwner_IsReplayedAtOnceWithItsSignedFields()
    {
        var hp = _copy.Hp;
        // Two signed bytes fill offsets 0 and 1, and the 16-bit value starts at offset 2. The loss
        // of exactly 3 Hp shows that the byte at offset 1 is read back without being disturbed by
        // its neighbours.
        var pack = Util.PackToInt(Util.PackToInt(Util.PackToInt(0, 0, (sbyte)1), 1, (sbyte)3), 2, (short)1007);

        _copy.SetDamage_RPC(pack, Pose(new Vector3(2f, 0f, 0f)), From(2));
        // A single frame is enough, so damage does not wait the way the None state does in the
        // state cue test below.
        RunFrames(1, 0.02);

        Assert.Equal(hp - 3, _copy.Hp);
        Assert.Single(_copy.NetSyncController!.MovementContext_List);
    }

    /// <summary>
    /// No frame runs between the call and the check: the velocity changes inside the call itself,
    /// while one movement context is also recorded.
    /// </summary>
    [Fact]
    public void ImpulseFromTheOwner_IsAddedAtOnce()
    {
        _copy.AddForce_RPC(Util.PackToLongWithCompression(0, 0, new Vector3(0f, 5f, 0f)), Pose(new Vector3(2f, 0f, 0f)), From(2));

        Assert.Equal(5f, _copy.Velocity.Y, 2);
        Assert.Single(_copy.NetSyncController!.MovementContext_List);
    }

    /// <summary>
    /// A skill state shows after one frame, but the None sent after it must wait. It is still
    /// pending after 2 frames (0.04 s) and has been applied by 7 frames (0.14 s), so a cue that was
    /// immediate for the skill must not stay so when used again.
    /// </summary>
    [Fact]
    public void StateCueReusedAfterASkill_IsNotImmediate()
    {
        _copy.SetCharacterState_RPC((byte)CharacterStateEnum.Skill_2, Pose(new Vector3(2f, 0f, 0f)), From(2));
        RunFrames(1, 0.02);
        Assert.Equal(CharacterStateEnum.Skill_2, _copy.CharStateEnum);

        _copy.SetCharacterState_RPC((byte)CharacterStateEnum.None, Pose(new Vector3(2f, 0f, 0f)), From(2));
        RunFrames(2, 0.02);
        Assert.Equal(CharacterStateEnum.Skill_2, _copy.CharStateEnum);

        RunFrames(5, 0.02);
        Assert.Equal(CharacterStateEnum.None, _copy.CharStateEnum);
    }

    [Fact]
    public void ActiveUI_IsWithheldForAHidingCopyButNotForTheLocalCharacter()
    {
        var local = _manager.CreateCharacter(Puppet(11, 1, CharacterType.Ruv, isLocal: true), Vector3.Zero, Quaternion.Identity)!;
        var shown = new List<int>();
        void OnShown(ActiveUserStatusMsg msg) => shown.Add(msg.id);
        MessageBus.AddListener<ActiveUserStatusMsg>(OnShown);
        // Both characters hide before the UI calls, so the one difference left between them is
        // that one is local. The list then holds id 11 and not 21.
        _copy.EnterHIdeArea();
        local.EnterHIdeArea();

        _copy.SetActiveUI(true);
        local.SetActiveUI(true);

        Assert.Equal([11], shown);
        MessageBus.RemoveListener<ActiveUserStatusMsg>(OnShown);
    }

    [Fact]
    public void AnimationEvent_ReachesOnlyTheWorkingSkill()
    {
        var local = _manager.CreateCharacter(Puppet(11, 1, CharacterType.Ruv, isLocal: true), Vector3.Zero, Quaternion.Identity)!;
        local.Local_CheckAndSendCommand(CharacterStateEnum.Skill_1);
        // The listener sits on the first child of the model, where the animator's events arrive;
        // from there the event must find its way to the skill in use.
        var listener = local.CharacterModel!.Transform.GetChild(0).SceneObject.GetComponent<AnimatorListener>()!;

        listener.OnAnimEvent("Hit");

        Assert.Equal(["Hit"], SkillOf(local, "Skill_1").AnimEvents);
        Assert.Empty(SkillOf(local, "Skill_0").AnimEvents);
    }

    /// <summary>
    /// The state is set directly, without a call or a queue, so no frame is needed. Among these
    /// states KnockedOut alone stuns, and Fall and None leave the character in Move while the
    /// others take locomotion away.
    /// </summary>
    [Theory]
    [InlineData(CharacterStateEnum.KnockedOut, true, CharacterBasicStateEnum.None)]
    [InlineData(CharacterStateEnum.Damaged, false, CharacterBasicStateEnum.None)]
    [InlineData(CharacterStateEnum.Struggle, false, CharacterBasicStateEnum.None)]
    [InlineData(CharacterStateEnum.Fall, false, CharacterBasicStateEnum.Move)]
    [InlineData(CharacterStateEnum.Ready, false, CharacterBasicStateEnum.None)]
    [InlineData(CharacterStateEnum.None, false, CharacterBasicStateEnum.Move)]
    public void State_SetsStunAndLocomotion(CharacterStateEnum state, bool stunned, CharacterBasicStateEnum basic)
    {
        _copy.SetCharacterState(state);

        Assert.Equal(stunned, _copy.Is_Stunned);
        Assert.Equal(basic, _copy.CharBasicStateEnum);
    }
}
