using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The character's two state variables and their networking: only the owner decides a state, sends it with its
/// pose and applies it; every other client queues the received call as a cue and replays it through the same
/// <see cref="SetCharacterState"/> and <see cref="SetBasicState"/>, so a state's effects happen everywhere.
/// </summary>
public partial class PlayerManager
{
    /// <summary>A character state call naming no state.</summary>
    public static readonly RefusalCause UnknownCharacterState = new(CharacterCommands.SetCharacterStateCall + " with an unknown state");

    /// <summary>A character state call naming a skill the character does not have.</summary>
    public static readonly RefusalCause AbsentSkill = new(CharacterCommands.SetCharacterStateCall + " naming an absent skill");

    /// <summary>A basic state call naming no state.</summary>
    public static readonly RefusalCause UnknownBasicState = new(CharacterCommands.SetBasicStateCall + " with an unknown state");

    private CharacterStateEnum _charState;
    private CharacterBasicStateEnum _charBasicState;

    // Set while a state change stops the running skill, the grab or the knock-out: their end handlers fall back
    // to None, which must not land inside (or on top of) the state being set.
    private int _stateStopDepth;

    private readonly ActiveUserStatusMsg _activeUserStatusMsg = new(0);
    private readonly DeactiveUserStatusMsg _deactiveUserStatusMsg = new(0);

    public CharacterStateEnum CharStateEnum => _charState;

    public CharacterBasicStateEnum CharBasicStateEnum => _charBasicState;

    /// <summary>The one way a new character state is networked: owner only, never a repeat or a missing skill.</summary>
    public void Local_CheckAndSendCommand(CharacterStateEnum charState)
    {
        if (!IsMine || charState == _charState)
        {
            return;
        }

        if (CharacterCommands.IsSkillState(charState) && GetSkill(charState) is null)
        {
            return;
        }

        _commands.SendWithPose(CharacterCommands.SetCharacterStateCall, (byte)charState, _movement.Rb!);
        SetCharacterState(charState);
    }

    /// <summary>The one way a locomotion state is networked; owner only.</summary>
    public void Local_SetBasicState(CharacterBasicStateEnum basicState)
    {
        if (!IsMine)
        {
            return;
        }

        _commands.SendBasicState(basicState);
        SetBasicState(basicState);
    }

    public void SetActiveUI_Net(bool active) => _commands.SendToAll(CharacterCommands.SetActiveUICall, active);

    public void SetAppear_Net(bool isAppear) => _commands.SendToAll(CharacterCommands.SetAppearCall, isAppear);

    public void OnClickStepOut() => Local_CheckAndSendCommand(CharacterStateEnum.StepOut);

    public void Struggle() => Local_CheckAndSendCommand(CharacterStateEnum.Struggle);

    public void Fall() => Local_CheckAndSendCommand(CharacterStateEnum.Fall);

    /// <summary>Applies a character state on this client.</summary>
    public void SetCharacterState(CharacterStateEnum charState)
    {
        // A state change stops the running skill, the grab or the knock-out; their end handlers ask for None,
        // which would overwrite the state being set (a copy replaying Skill_1 then Skill_2 would end in None
        // with Skill_2 running). Those nested requests are dropped.
        if (_stateStopDepth > 0)
        {
            return;
        }

        _charState = charState;
        OnChangeCharStateCall?.Invoke(this);
        _stateStopDepth++;
        try
        {
            StopFirstWorkingSkill();
            if (_grabForState.IsAlive() && _grabForState.IsWorking)
            {
                _grabForState.Stop();
            }

            // A hit reaction ends with its state. A stun left running past a knock-out would, at its end, clear the
            // knock-out's stun and ask for None: the character would stand up mid-flight, run and cast while its
            // knock-out played on, and a skill cast then would be cut by the knock-out's animation and never end.
            if (charState != CharacterStateEnum.Damaged && _damagedState.IsAlive() && _damagedState.IsWorking)
            {
                _damagedState.Stop();
            }
        }
        finally
        {
            _stateStopDepth--;
        }

        switch (charState)
        {
            case CharacterStateEnum.None:
                Is_Stunned = false;
                StopOwnTeamKnockOutEffect();
                SetActiveUI(true);
                SetArrowAndShadowActive(true, true);
                if (_charBasicState == CharacterBasicStateEnum.None)
                {
                    SetBasicState(CharacterBasicStateEnum.Move);
                }

                _health.HideRevivalTimer();
                _netSyncController?.SetMovementSyncExtrapolationFlag(MovementSyncExtrapolationFlag.None);
                break;
            case CharacterStateEnum.KnockedOut:
                Is_Stunned = true;
                SetBasicState(CharacterBasicStateEnum.None);
                m_knockedOutState?.Work();
                break;
            case CharacterStateEnum.Skill_0:
                SetBasicState(CharacterBasicStateEnum.None);
                m_iSkill_0?.Use();
                break;
            case CharacterStateEnum.Skill_1:
                if (!NoUseStamina)
                {
                    Mp -= 1;
                }

                SetBasicState(CharacterBasicStateEnum.None);
                m_iSkill_1?.Use();
                break;
            case CharacterStateEnum.Skill_2:
                if (!NoUseStamina)
                {
                    Mp -= 2;
                }

                SetBasicState(CharacterBasicStateEnum.None);
                m_iSkill_2?.Use();
                break;
            case CharacterStateEnum.JumpSkill_0:
                m_iJumpSkill_0?.Use();
                break;
            case CharacterStateEnum.Damaged:
                SetBasicState(CharacterBasicStateEnum.None);
                break;
            case CharacterStateEnum.Dead:
                EnterDead();
                break;
            case CharacterStateEnum.Revival:
                EnterRevival();
                break;
            case CharacterStateEnum.Ride:
                _movement._manualSpeed = 0f;
                SetAppear(false);
                _input.IsAttackBtnPressed = false;
                if (VehicleCore.IsAlive())
                {
                    MessageBus.Send(new ChangeUserStatusToVehicleMsg(PuppetId, VehicleCore.Transform));
                }

                if (IsLocal)
                {
                    MessageBus.Send(new VisibleInGameControlBtnMsg(ControlUIType.StepOut, true));
                }

                break;
            case CharacterStateEnum.StepOut:
                EnterStepOut();
                break;
            case CharacterStateEnum.Struggle:
                m_charAnimCtrl?.SetTriggerAndResetOthers(Struggle_AnimTriggerStr);
                SetBasicState(CharacterBasicStateEnum.None);
                break;
            case CharacterStateEnum.Fall:
                m_charAnimCtrl?.SetTriggerAndResetOthers(Fall_AnimTriggerStr);
                break;
            case CharacterStateEnum.GrabFor:
                _grabForState?.Work();
                break;
            case CharacterStateEnum.Ready:
                EnterReady();
                break;
        }
    }

    /// <summary>Applies a locomotion state on this client: stops the move and jump sub-states, then starts the one asked for.</summary>
    public void SetBasicState(CharacterBasicStateEnum basicState)
    {
        _charBasicState = basicState;
        _basicMoveState?.Stop();
        _jumpState?.Stop();
        if (basicState == CharacterBasicStateEnum.Jump)
        {
            _jumpState?.Work();
        }
        else if (basicState == CharacterBasicStateEnum.Move)
        {
            _basicMoveState?.Work();
        }
    }

    public void OnEndUse_Skill_0() => EndSkillState();

    public void OnEndUse_Skill_1() => EndSkillState();

    public void OnEndUse_Skill_2() => EndSkillState();

    public void OnEndUse_JumpSkill_0()
    {
        // Cleared without a sub-state switch, so that the return to None restarts the move sub-state.
        if (_charBasicState != CharacterBasicStateEnum.None && IsGrounded)
        {
            _charBasicState = CharacterBasicStateEnum.None;
        }

        EndSkillState();
    }

    public void Use_Idle()
    {
        if (_charState is not CharacterStateEnum.Dead and not CharacterStateEnum.None && !m_isDamagedDead)
        {
            SetCharacterState(CharacterStateEnum.None);
        }
    }

    public void OnStopDamagedState() => SetCharacterState(CharacterStateEnum.None);

    public void OnknockedOutStop()
    {
        if (_charState == CharacterStateEnum.Struggle || Hp > 0)
        {
            SetCharacterState(CharacterStateEnum.None);
        }
        else if (IsMine)
        {
            // Remote copies wait for the owner's Dead.
            Local_CheckAndSendCommand(CharacterStateEnum.Dead);
        }
    }

    public void OnStopJump()
    {
        if (_charState != CharacterStateEnum.Dead && !m_isJumpDamaged && !m_isDamagedDead && _charBasicState != CharacterBasicStateEnum.None)
        {
            SetBasicState(CharacterBasicStateEnum.Move);
        }
    }

    /// <summary>Animation events of the model, relayed by its listener.</summary>
    public void OnAnimEvent(string str)
    {
        _basicMoveState?.OnAnimEvent(str);
        _jumpState?.OnAnimEvent(str);
        var skill = SkillSlots.FirstWorking(m_iSkill_0, m_iSkill_1, m_iSkill_2);
        skill?.OnAnimEvent(str);
        if (m_iJumpSkill_0 is { IsWorking: true })
        {
            m_iJumpSkill_0.OnAnimEvent(str);
        }

        if (_grabForState.IsAlive() && _grabForState.IsWorking)
        {
            _grabForState.OnAnimEvent(str);
        }
    }

    [RemoteCall]
    public void SetCharacterState_RPC(byte charState, long pose, MessageInfo info) => _commands.ReceiveCharacterState(charState, pose, info);

    [RemoteCall]
    public void SetBasicState_RPC(byte basicState, MessageInfo info) => _commands.ReceiveBasicState(basicState, info);

    [RemoteCall]
    public void SetActiveUI(bool active, MessageInfo info) => _commands.ReceiveActiveUI(active, info);

    [RemoteCall]
    public void SetAppear(bool isAppear, MessageInfo info) => _commands.ReceiveAppear(isAppear, info);

    /// <summary>Announces an emoticon above this character on every client.</summary>
    public void ShowEmoticon(int emoticonID) => _commands.SendEmoticon(emoticonID);

    [RemoteCall]
    public void ShowEmoticon_RPC(int id, MessageInfo info) => _commands.ReceiveEmoticon(id, info);

    private void EndSkillState()
    {
        if (_charState is not CharacterStateEnum.Dead and not CharacterStateEnum.Ride and not CharacterStateEnum.None && !m_isDamagedDead)
        {
            SetCharacterState(CharacterStateEnum.None);
        }
    }

    private void StopFirstWorkingSkill()
    {
        if (SkillSlots.FirstWorking(m_iSkill_0, m_iSkill_1, m_iSkill_2) is { } skill)
        {
            skill.Stop();
        }
        else if (m_iJumpSkill_0 is { IsWorking: true })
        {
            m_iJumpSkill_0.Stop();
        }
    }

    private void StopAllSkills()
    {
        m_iSkill_0?.Stop();
        m_iSkill_1?.Stop();
        m_iSkill_2?.Stop();
        m_iJumpSkill_0?.Stop();
    }

    private void StopLocomotionAndSkills(bool alsoGrab)
    {
        _stateStopDepth++;
        try
        {
            _basicMoveState?.Stop();
            _jumpState?.Stop();
            StopAllSkills();
            if (alsoGrab && _grabForState.IsAlive())
            {
                _grabForState.Stop();
            }
        }
        finally
        {
            _stateStopDepth--;
        }
    }

    private void StopKnockOutAndSkills()
    {
        _stateStopDepth++;
        try
        {
            m_knockedOutState?.Stop();
            StopAllSkills();
        }
        finally
        {
            _stateStopDepth--;
        }
    }
}
