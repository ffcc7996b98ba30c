using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The character's frame: regeneration on every client, the owner's reading of its controls and charge (kept by
/// <see cref="CharacterInput"/>), the revival timer, then the status message; after the frame, the aim arrow and
/// the one-frame flags.
/// </summary>
public partial class PlayerManager
{
    // Sent every frame: the kept message, so a frame allocates nothing.
    private readonly UpdateStatusMsg _updateStatusMsg = new(0, 0, 0, false);

    /// <summary>The gauge step of the current hold: whole steps held, capped by the gauge limit and by the MP that pays for them.</summary>
    public int GetGaugeCount() => _input.GetGaugeCount();

    /// <summary>The highest gauge step a charge reaches (the tutorial lowers it).</summary>
    public void SetRuvGauge(int ruvGauge) => _input.SetRuvGauge(ruvGauge);

    public void CancelChargingGauge() => _input.IsAttackBtnPressed = false;

    public void Use_Skill_0() => UseSkill(Skill_0, CharacterStateEnum.Skill_0);

    public void Use_Skill_1() => UseSkill(Skill_1, CharacterStateEnum.Skill_1);

    public void Use_Skill_2() => UseSkill(Skill_2, CharacterStateEnum.Skill_2);

    public void Use_JumpSkill_0()
    {
        if (m_iJumpSkill_0 is not null)
        {
            Local_CheckAndSendCommand(CharacterStateEnum.JumpSkill_0);
        }
    }

    public void Use_Stamina(int count)
    {
        if (!NoUseStamina)
        {
            Mp -= count;
        }
    }

    public void OnClickPickUp()
    {
        if (GameManagerBase._BaseInstance.IsAlive())
        {
            GameManagerBase._BaseInstance.OnClickRideButton();
        }
    }

    public void Local_OnStart_ActionCharge() => _input.OnStartCharge();

    public void Local_OnEnd_ActionCharge() => _input.OnEndCharge();

    /// <summary>The automatic aim: toward the nearest visible enemy inside the cone and range of the options, else zero.</summary>
    public Vector3 GetAutoTargetDir() => _input.GetAutoTargetDir();

    /// <summary>Restores the character for a restart: full HP and MP, no charge, at rest, state None.</summary>
    public void Restore()
    {
        _health.Refill();
        _health.ClearDeathBooking();
        _input.IsAttackBtnPressed = false;
        _input.ResetAim((_tr ?? Transform).Forward);
        Velocity = Vector3.Zero;
        SetCharacterState(CharacterStateEnum.None);
    }

    protected override void OnUpdate()
    {
        if (InputSource.IsAlive())
        {
            InputSource.FrameStep();
        }

        // A knock-out that took the last HP ends in death, its kill and death already booked: HP regained while it
        // plays out would stand the character up instead, a kill without a dead.
        var dt = Time.DeltaTime;
        if (_charState != CharacterStateEnum.Dead && !(_health.DeathBooked && _charState == CharacterStateEnum.KnockedOut))
        {
            _health.Regenerate(dt);
        }

        if (IsMine)
        {
            _input.Local_CheckCondition_ParameterSource();
            Local_UpdateRevivalTimer();
            _input.Update_SkillCharging();
        }

        // Every client forgets the attacker, so a later fall credits the same participant everywhere.
        _health.ForgetAttackerWhenDue(Time.FixedTime);

        if (m_characterLookAtTargetFinder.IsAlive())
        {
            if (_charState == CharacterStateEnum.None)
            {
                m_characterLookAtTargetFinder.PlayLookAt();
            }
            else
            {
                m_characterLookAtTargetFinder.StopLookAt();
            }
        }

        if (KickAffector.IsAlive())
        {
            KickAffector.SetIsWorking(IsKicking());
        }

        _updateStatusMsg.id = PuppetId;
        _updateStatusMsg.hp = Hp;
        _updateStatusMsg.mp = Mp;
        _updateStatusMsg.isLocal = IsLocal;
        MessageBus.Send(_updateStatusMsg);
    }

    protected override void OnLateUpdate()
    {
        if (IsMine)
        {
            _input.LateStep(m_playerDirArrow);
        }

        ClearFrameDamage();
    }

    private bool IsKicking() =>
        (_charBasicState == CharacterBasicStateEnum.Move && _basicMoveState is { State: BasicMoveState.StateEnum.Move or BasicMoveState.StateEnum.Skid })
        || (_charBasicState == CharacterBasicStateEnum.Jump && _jumpState is { State: JumpState.JumpStateEnum.Air_Up });

    private void Local_UpdateRevivalTimer()
    {
        if (_charState != CharacterStateEnum.Dead || !CanRevive)
        {
            return;
        }

        var now = Time.GameTime;
        if (_health.IsRevivalDue(now))
        {
            Local_CheckAndSendCommand(CharacterStateEnum.Revival);
        }
        else if (IsLocal)
        {
            _health.ShowRevivalTimer(now);
        }
    }

    // The arrow shows the gauge step on the player's own screen only.
    internal void ShowDirArrow(DirArrowTypeEnum type)
    {
        if (IsLocal && m_playerDirArrow.IsAlive())
        {
            m_playerDirArrow.SetDirArrow(type);
        }
    }

    private void UseSkill(SceneObject? holder, CharacterStateEnum state)
    {
        if (holder.IsAlive())
        {
            Local_CheckAndSendCommand(state);
        }
    }
}
