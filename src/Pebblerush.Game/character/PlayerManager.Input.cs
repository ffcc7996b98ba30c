using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The character's frame: regeneration on every client, the owner's input step (buttons, jump, charge and its
/// release into a skill in the aimed direction), the revival timer and the charge display, then the status
/// message; after the frame, the aim arrow and the one-frame charge flags.
/// </summary>
public partial class PlayerManager
{
    /// <summary>The gauge step of the current hold: whole steps held, capped by the gauge limit and by the MP that pays for them.</summary>
    public int GetGaugeCount()
    {
        var held = Time.GameTime - m_AttackBtnPressedTime;
        var steps = OneGaugeTime > 0f ? (int)MathF.Floor(held / OneGaugeTime) : _ruvGaugeCount;
        return Math.Min(Math.Min(steps, _ruvGaugeCount), Mp);
    }

    /// <summary>The HUD's charge value: fractional gauge steps held, at most the gauge limit and the MP maximum.</summary>
    public float GetChargingValue()
    {
        var held = Time.GameTime - m_AttackBtnPressedTime;
        var steps = OneGaugeTime > 0f ? held / OneGaugeTime : _ruvGaugeCount;
        return Math.Clamp(Math.Min(steps, _ruvGaugeCount), 0f, MpRuv);
    }

    public void SetRuvGauge(int ruvGauge) => _ruvGaugeCount = ruvGauge;

    public void CancelChargingGauge() => m_isAttackBtnPressed = false;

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

    public void Local_OnStart_ActionCharge()
    {
        m_isAttackBtnPressed = true;
        m_AttackBtnPressedTime = Time.GameTime;
        _visibleSkillCancelMsg.visible = true;
        MessageBus.Send(_visibleSkillCancelMsg);
    }

    public void Local_OnEnd_ActionCharge()
    {
        _visibleSkillCancelMsg.visible = false;
        MessageBus.Send(_visibleSkillCancelMsg);
        if (InputSource.IsAlive() && InputSource.SkillCanceled)
        {
            m_isAttackBtnPressed = false;
            return;
        }

        var g = GetGaugeCount();
        _local_HasActionCharge = true;
        _local_ActionChargeNum = g;
        switch (_charState)
        {
            case CharacterStateEnum.Skill_0:
            case CharacterStateEnum.GrabFor:
                m_isAttackBtnPressed = false;
                return;
            case CharacterStateEnum.Skill_1:
            case CharacterStateEnum.Skill_2:
            case CharacterStateEnum.JumpSkill_0:
                var running = GetSkill(_charState);
                if (running is not { CanBeSkipped: true })
                {
                    m_isAttackBtnPressed = false;
                    return;
                }

                running.Stop();
                break;
        }

        if (IsJumping)
        {
            if (TestJumpSkillTimming == JumpState.JumpStateEnum.None || TestJumpSkillTimming == _jumpState!.State)
            {
                SetDir(_cachedSkillDir, lookAt: true);
                Use_JumpSkill_0();
            }
        }
        else
        {
            SetDir(_cachedSkillDir, lookAt: true);
            switch (g)
            {
                case 2:
                    Use_Skill_2();
                    break;
                case 1:
                    Use_Skill_1();
                    break;
                case 0 when m_iSkill_0 is not { IsWorking: true }:
                    Use_Skill_0();
                    break;
            }
        }

        m_isAttackBtnPressed = false;
    }

    /// <summary>The automatic aim: toward the nearest visible enemy inside the cone and range of the options, else zero.</summary>
    public Vector3 GetAutoTargetDir()
    {
        var registry = GameManagerBase._BaseInstance.IsAlive() ? GameManagerBase._BaseInstance.PlayerTargetManager : null;
        if (registry is null || _tr is null)
        {
            return Vector3.Zero;
        }

        registry.GetEnemyTarget(this, _enemyScratch);
        for (var i = _enemyScratch.Count - 1; i >= 0; i--)
        {
            if (_enemyScratch[i].IsDead || _enemyScratch[i].IsHiding)
            {
                _enemyScratch.RemoveAt(i);
            }
        }

        _byDistance.Origin = _tr.Position;
        _enemyScratch.Sort(_byDistance.Comparison);
        var options = GameOptionManager.Instance;
        var cos = MathF.Cos(options.SkillAutoAngle * 0.5f * MathF.PI / 180f);
        var forward = _tr.Forward;
        var result = Vector3.Zero;
        foreach (var enemy in _enemyScratch)
        {
            var to = enemy.Transform.Position - _tr.Position;
            if (to.Length() > options.SkillAutoLength)
            {
                break;
            }

            var ground = new Vector3(to.X, 0f, to.Z);
            if (ground.LengthSquared() < 1e-12f)
            {
                continue;
            }

            ground = Vector3.Normalize(ground);
            if (Vector3.Dot(forward, ground) > cos)
            {
                result = ground;
                break;
            }
        }

        _enemyScratch.Clear();
        return result;
    }

    /// <summary>Restores the character for a restart: full HP and MP, no charge, at rest, state None.</summary>
    public void Restore()
    {
        _health.Refill();
        _health.ClearDeathBooking();
        m_isAttackBtnPressed = false;
        m_arrowDir = (_tr ?? Transform).Forward;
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
            Local_CheckCondition_ParameterSource();
            Local_UpdateRevivalTimer();
            Update_SkillCharging();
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
            var input = InputSource;
            var stick = input.IsAlive() && input.ActionStickState;
            if (_charState is not CharacterStateEnum.Dead and not CharacterStateEnum.Ride && CanInput)
            {
                if (stick)
                {
                    m_arrowDir = AimDir(input!, Vector3.Zero);
                }
                else if (m_prevActionState)
                {
                    // The first frame after letting go keeps the last aim.
                }
                else if (FirstWorking(m_iSkill_0, m_iSkill_1, m_iSkill_2) is not null || m_iJumpSkill_0 is { IsWorking: true }
                    || (_basicMoveState is { IsWorking: true }) || IsJumping)
                {
                    m_arrowDir = _tr!.Forward;
                }

            }

            if (_charState is not CharacterStateEnum.Dead and not CharacterStateEnum.Ride && IsLocal && m_playerDirArrow.IsAlive())
            {
                var at = m_playerDirArrow.Transform.Position;
                m_playerDirArrow.Transform.LookAt(at + m_arrowDir);
            }

            m_prevActionState = stick;
            _local_HasActionCharge = false;
            _local_ActionChargeNum = 0;
        }

        m_isJumpDamaged = false;
        m_isDamagedDead = false;
    }

    private bool IsKicking() =>
        (_charBasicState == CharacterBasicStateEnum.Move && _basicMoveState is { State: BasicMoveState.StateEnum.Move or BasicMoveState.StateEnum.Skid })
        || (_charBasicState == CharacterBasicStateEnum.Jump && _jumpState is { State: JumpState.JumpStateEnum.Air_Up });

    // The aim of the skill stick when it is pushed far enough, else the automatic aim, else the fallback.
    private Vector3 AimDir(InputSource input, Vector3 fallback)
    {
        var s = input.GetShotDir();
        if (s != Vector3.Zero && input.GetShotDistance() >= GameOptionManager.Instance.SkillSensitivity)
        {
            return s;
        }

        if (GameOptionManager.Instance.SkillAutoTargeting)
        {
            var a = GetAutoTargetDir();
            if (a != Vector3.Zero)
            {
                return a;
            }
        }

        return fallback != Vector3.Zero ? fallback : _tr!.Forward;
    }

    private void Local_CheckCondition_ParameterSource()
    {
        var input = InputSource;
        if (_charState is CharacterStateEnum.Dead or CharacterStateEnum.Revival || !CanInput || !input.IsAlive())
        {
            return;
        }

        if (_charState != CharacterStateEnum.Ride && input.GetPickUpBtnClick())
        {
            OnClickPickUp();
        }
        else if (_charState == CharacterStateEnum.Ride && input.GetStepOutBtnClick())
        {
            Local_CheckAndSendCommand(CharacterStateEnum.StepOut);
        }

        if (!CanInput || Is_Stunned || _charState == CharacterStateEnum.Ride)
        {
            return;
        }

        if (input.GetJumpBtnClick() && CanJump)
        {
            Local_SetBasicState(CharacterBasicStateEnum.Jump);
        }

        var d = input.GetDir();
        if (d != Vector3.Zero && AnyMoveSkippable())
        {
            Local_CheckAndSendCommand(CharacterStateEnum.None);
        }

        if (_chargeDropped && !input.GetActionButtonState())
        {
            _chargeDropped = false;
        }

        if (!m_isAttackBtnPressed && input.GetActionButtonState() && !_chargeDropped)
        {
            _cachedSkillDir = _dir;
            Local_OnStart_ActionCharge();
        }

        if (input.ActionStickState)
        {
            _cachedSkillDir = AimDir(input, d);
        }

        if (m_isAttackBtnPressed && input.GetActionButtonUp())
        {
            Local_OnEnd_ActionCharge();
        }
    }

    private bool AnyMoveSkippable() =>
        m_iSkill_0 is { IsWorking: true, CanBeMoveSkipped: true } || m_iSkill_1 is { IsWorking: true, CanBeMoveSkipped: true }
        || m_iSkill_2 is { IsWorking: true, CanBeMoveSkipped: true } || m_iJumpSkill_0 is { IsWorking: true, CanBeMoveSkipped: true };

    private void Local_UpdateRevivalTimer()
    {
        if (_charState != CharacterStateEnum.Dead || !CanRevive)
        {
            return;
        }

        if (Time.GameTime >= m_revivalTime)
        {
            Local_CheckAndSendCommand(CharacterStateEnum.Revival);
        }
        else if (IsLocal)
        {
            _visibleRevivalTimerUIMsg.visible = true;
            _visibleRevivalTimerUIMsg.revivaltime = m_revivalTime - Time.GameTime;
            MessageBus.Send(_visibleRevivalTimerUIMsg);
        }
    }

    private void Update_SkillCharging()
    {
        var held = Time.GameTime - m_AttackBtnPressedTime;
        if (m_isAttackBtnPressed && GameOptionManager._UseSkillRot && held >= (2f * OneGaugeTime) + ClearGaugeTime)
        {
            m_isAttackBtnPressed = false;
            _chargeDropped = true;
        }

        if (m_isAttackBtnPressed)
        {
            var g = GetGaugeCount();
            if (g != m_prevChargingCount)
            {
                m_useIndicator = false;
                if (g is >= 0 and <= 2)
                {
                    ShowArrow(ArrowOf(g));
                    m_useIndicator = true;
                }

                m_prevChargingCount = g;
            }

            if (!IsLocal)
            {
                return;
            }

            if (InputSource.IsAlive() && InputSource.IsOnSkillCancelArea)
            {
                m_useIndicator = false;
                ShowArrow(DirArrowTypeEnum.Arrow_0);
            }
            else if (!m_useIndicator && g is >= 0 and <= 2)
            {
                ShowArrow(ArrowOf(g));
                m_useIndicator = true;
            }

            _updateStaminaChargingMsg.mpCharging = GetChargingValue();
            MessageBus.Send(_updateStaminaChargingMsg);
            return;
        }

        if (m_useIndicator)
        {
            ShowArrow(DirArrowTypeEnum.Arrow_0);
            m_useIndicator = false;
        }

        m_prevChargingCount = -1;
        if (IsLocal)
        {
            _updateStaminaChargingMsg.mpCharging = 0f;
            MessageBus.Send(_updateStaminaChargingMsg);
        }
    }

    private static DirArrowTypeEnum ArrowOf(int g) => g switch
    {
        0 => DirArrowTypeEnum.Arrow_0,
        1 => DirArrowTypeEnum.Arrow_1,
        _ => DirArrowTypeEnum.Arrow_2,
    };

    private void ShowArrow(DirArrowTypeEnum type)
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

    /// <summary>Orders candidates by distance from one point, nearest first; a missing entry sorts last.</summary>
    private sealed class ByDistance : IComparer<PlayerManager>
    {
        public Vector3 Origin;

        public ByDistance() => Comparison = Compare;

        /// <summary>Compare as one delegate made once: a sort by the comparer itself makes a new delegate on every sort.</summary>
        public Comparison<PlayerManager> Comparison { get; }

        public int Compare(PlayerManager? x, PlayerManager? y)
        {
            if (!x.IsAlive())
            {
                return y.IsAlive() ? 1 : 0;
            }

            if (!y.IsAlive())
            {
                return -1;
            }

            return Vector3.DistanceSquared(Origin, x.Transform.Position).CompareTo(Vector3.DistanceSquared(Origin, y.Transform.Position));
        }
    }
}
