using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Utility;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The wire side of a character's commands. The owner sends each decision with the body's pose and marks that pose
/// as sent; a copy checks the sender and the arguments, adds the pose as a sample and queues the command as a pooled
/// cue, which its pose sync replays at the start of a later physics step through the character's own operation.
/// </summary>
internal sealed class CharacterCommands
{
    public const string SetCharacterStateCall = "SetCharacterState_RPC";
    public const string SetBasicStateCall = "SetBasicState_RPC";
    public const string SetDamageCall = "SetDamage_RPC";
    public const string FallCall = "Fall_RPC";
    public const string AddForceCall = "AddForce_RPC";
    public const string StateValuesCall = "OnReceiveStateValues";
    public const string SetActiveUICall = "SetActiveUI";
    public const string SetAppearCall = "SetAppear";
    public const string ShowEmoticonCall = "ShowEmoticon_RPC";

    // A copy's commands wait out the loss buffer as cues, a few at once in a fight: each character brings cues to
    // the pools, as the sub-states do, so a copy's first knock-outs and hits deep in a match find theirs there.
    private const int CommandCues = 3;

    private readonly PlayerManager _charCore;

    // Bound once, so a received command allocates nothing for its handler; bound when the character is made, as a
    // copy receives its first commands in the middle of a match.
    private readonly Action<CharacterStateEnum> _setCharacterStateHandler;
    private readonly Action<CharacterBasicStateEnum> _setBasicStateHandler;
    private readonly Action<int, int, int> _setDamageHandler;
    private readonly Action<Vector3, Quaternion> _fallHandler;

    public CharacterCommands(PlayerManager charCore)
    {
        _charCore = charCore;
        _setCharacterStateHandler = charCore.SetCharacterState;
        _setBasicStateHandler = charCore.SetBasicState;
        _setDamageHandler = charCore.SetDamage;
        _fallHandler = charCore.Fall;
    }

    public static bool IsSkillState(CharacterStateEnum state) =>
        state is CharacterStateEnum.Skill_0 or CharacterStateEnum.Skill_1 or CharacterStateEnum.Skill_2 or CharacterStateEnum.JumpSkill_0;

    public static void BringCommandCues()
    {
        ObjectPool<PlayerManager.SetCharacterStateConductCue>.Reserve(CommandCues);
        ObjectPool<PlayerManager.SetCharacterBasicStateConductCue>.Reserve(CommandCues);
        ObjectPool<PlayerManager.SetDamageConductCue>.Reserve(CommandCues);
        ObjectPool<NetSyncController.ActionConductCue>.Reserve(CommandCues);
    }

    /// <summary>Owner: sends <paramref name="call"/> to the others with the body's pose, then marks that pose as sent.</summary>
    public void SendWithPose<T>(string call, T arg, RigidBody body)
    {
        var pos = body.Position;
        var rot = body.Rotation;
        _charCore.View!.RPC_Now(call, CallTarget.Others, arg, Util.ConvertStandUpMovementToLongBytePack(pos, rot));
        _charCore.NetSyncController!.Local_Mark_SendMovementContext(pos, rot);
    }

    /// <summary>Owner: the locomotion state travels without a pose; the move and jump sub-states send theirs.</summary>
    public void SendBasicState(CharacterBasicStateEnum basicState) =>
        _charCore.View!.RPC_Now(SetBasicStateCall, CallTarget.Others, (byte)basicState);

    /// <summary>Owner: a respawn after a fall, at the pose every client respawns at.</summary>
    public void SendFall(Vector3 pos, Quaternion rot)
    {
        _charCore.View!.Call(FallCall, CallTarget.Others, Util.ConvertStandUpMovementToLongBytePack(pos, rot));
        _charCore.NetSyncController?.Local_Mark_SendMovementContext(pos, rot);
    }

    /// <summary>Owner: an accepted impulse, as the velocity change it made, with the body's pose.</summary>
    public void SendForce(Vector3 change, RigidBody body) => SendWithPose(AddForceCall, Util.PackToLongWithCompression(0, 0, change), body);

    /// <summary>Owner: the body's pose alone, after a bounce changed its velocity.</summary>
    public void SendStateValues(RigidBody body)
    {
        var pos = body.Position;
        var rot = body.Rotation;
        _charCore.View!.RPC_Now(StateValuesCall, CallTarget.Others, Util.ConvertStandUpMovementToLongBytePack(pos, rot));
        _charCore.NetSyncController!.Local_Mark_SendMovementContext(pos, rot);
    }

    /// <summary>Owner: a switch that every client, this one included, applies on arrival (the widget, the appearance).</summary>
    public void SendToAll(string call, bool value)
    {
        if (_charCore.IsMine)
        {
            _charCore.View!.Call(call, CallTarget.All, value);
        }
    }

    public void SendEmoticon(int emoticonID) => _charCore.View!.Call(ShowEmoticonCall, CallTarget.All, emoticonID);

    public void ReceiveActiveUI(bool active, in MessageInfo info)
    {
        if (_charCore.View!.IsSentByOwner(info, SetActiveUICall))
        {
            _charCore.SetActiveUI(active);
        }
    }

    public void ReceiveAppear(bool isAppear, in MessageInfo info)
    {
        if (_charCore.View!.IsSentByOwner(info, SetAppearCall))
        {
            _charCore.SetAppear(isAppear);
        }
    }

    public void ReceiveEmoticon(int emoticonID, in MessageInfo info)
    {
        if (_charCore.View!.IsSentByOwner(info, ShowEmoticonCall))
        {
            MessageBus.Send(new ShowEmoticonMsg(_charCore.PuppetId, emoticonID));
        }
    }

    public void ReceiveStateValues(long pose, in MessageInfo info)
    {
        if (_charCore.View!.IsSentByOwner(info, StateValuesCall))
        {
            AddPoseSample(pose, info);
        }
    }

    public void ReceiveForce(long forcePack, long pose, in MessageInfo info)
    {
        var pm = _charCore;
        if (!pm.View!.IsSentByOwner(info, AddForceCall))
        {
            return;
        }

        // Applied at once and even while forces are off: the owner already accepted it.
        pm.Velocity += Util.UnpackToVectorWithDecompression(forcePack, 0);
        AddPoseSample(pose, info);
    }

    public void ReceiveCharacterState(byte charState, long pose, in MessageInfo info)
    {
        var pm = _charCore;
        if (!pm.View!.IsSentByOwner(info, SetCharacterStateCall))
        {
            return;
        }

        if (charState > (byte)CharacterStateEnum.Ready)
        {
            pm.Client.Refusals.Count(PlayerManager.UnknownCharacterState);
            return;
        }

        var state = (CharacterStateEnum)charState;
        if (IsSkillState(state) && pm.GetSkill(state) is null)
        {
            pm.Client.Refusals.Count(PlayerManager.AbsentSkill);
            return;
        }

        var (pos, rot) = AddPoseSample(pose, info);
        var cue = ObjectPool<PlayerManager.SetCharacterStateConductCue>.GetObject();
        cue.IsImmediately = state is CharacterStateEnum.Skill_0 or CharacterStateEnum.Skill_1 or CharacterStateEnum.Skill_2;
        cue.CharState = state;
        cue.SetPosAndRot(pos, rot);
        cue.Handler = _setCharacterStateHandler;
        pm.Add_ConductCue(cue, info);
    }

    public void ReceiveBasicState(byte basicState, in MessageInfo info)
    {
        var pm = _charCore;
        if (!pm.View!.IsSentByOwner(info, SetBasicStateCall))
        {
            return;
        }

        if (basicState > (byte)CharacterBasicStateEnum.Jump)
        {
            pm.Client.Refusals.Count(PlayerManager.UnknownBasicState);
            return;
        }

        var cue = ObjectPool<PlayerManager.SetCharacterBasicStateConductCue>.GetObject();
        cue.CharBasicState = (CharacterBasicStateEnum)basicState;
        cue.Handler = _setBasicStateHandler;
        pm.Add_ConductCue(cue, info);
    }

    public void ReceiveDamage(int damagePack, long pose, in MessageInfo info)
    {
        var pm = _charCore;
        if (!Hit.TryReceive(pm.View!, info, SetDamageCall, damagePack, out var hit))
        {
            return;
        }

        var (pos, rot) = AddPoseSample(pose, info);
        var cue = ObjectPool<PlayerManager.SetDamageConductCue>.GetObject();
        cue.IsImmediately = true;
        cue.Grade = hit.Grade;
        cue.Damage = hit.Damage;
        cue.ViewId = hit.AttackerViewId;
        cue.SetPosAndRot(pos, rot);
        cue.Handler = _setDamageHandler;
        pm.Add_ConductCue(cue, info);
    }

    public void ReceiveFall(long pose, in MessageInfo info)
    {
        var pm = _charCore;
        if (!pm.View!.IsSentByOwner(info, FallCall))
        {
            return;
        }

        var (pos, rot) = AddPoseSample(pose, info);
        var cue = ObjectPool<PlayerManager.FallConductCue>.GetObject();
        cue.SetPosAndRot(pos, rot);
        cue.Handler = _fallHandler;
        pm.Add_ConductCue(cue, info);
    }

    // The pose the owner decided at is a sample of its pose stream; the cue snaps the copy to it when it runs.
    private (Vector3 Pos, Quaternion Rot) AddPoseSample(long pose, in MessageInfo info)
    {
        var pos = Util.UnpackStandUpMovementToPos(pose);
        var rot = Util.UnpackStandUpMovementToRot(pose);
        _charCore.Add_MovementContext(_charCore.SentTimeOf(info), pos, rot);
        return (pos, rot);
    }
}
