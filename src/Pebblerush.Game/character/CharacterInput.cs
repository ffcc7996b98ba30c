/*
 * Turns the held action button into a timed charge and its release into a skill along an aimed
 * direction. Local_CheckCondition_ParameterSource reads the frame's controls and calls
 * OnStartCharge and OnEndCharge; Update_SkillCharging drops an overlong charge and draws its
 * progress; LateStep turns the arrow. They share the pressed flag, the press time and the cached
 * aim. LateStep also clears the charge result OnEndCharge leaves, so whatever reads that result
 * must run between the two.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The owner's reading of a character's controls: the buttons and the jump, the charge of the action button and its
/// release into a skill in the aimed direction, the aim arrow and the charge display. Only the owning client reads
/// them; what they decide leaves as the character's ordinary commands.
/// </summary>
internal sealed class CharacterInput
{
    private readonly PlayerManager _charCore;

    private bool m_isAttackBtnPressed;
    /// <summary>
    /// Game time of the last press. It is not reset when a charge ends, so the gauge readings built
    /// on it mean something only while the button flag is set.
    /// </summary>
    public float m_AttackBtnPressedTime { get; private set; }
    private int _ruvGaugeCount = 2;
    /// <summary>
    /// Gauge count last drawn; -1 stands for no charge, so the first frame of a new charge differs
    /// from it and draws its arrow.
    /// </summary>
    private int m_prevChargingCount = -1;
    /// <summary>
    /// True while the arrow shows the current gauge step; cleared over the cancel area so that
    /// leaving it draws the step again.
    /// </summary>
    private bool m_useIndicator;
    private bool m_prevActionState;
    private Vector3 _cachedSkillDir;
    private Vector3 m_arrowDir;
    private bool _local_HasActionCharge;
    private int _local_ActionChargeNum;

    // A charge dropped for being held too long stays dropped until the control is let go: the held control would
    // otherwise start a new charge at once and its release would use a skill.
    private bool _chargeDropped;

    private readonly List<PlayerManager> _enemyScratch = [];
    private readonly ByDistance _byDistance = new();
    /// <summary>
    /// One message object is refilled for each send, so a receiver that keeps the reference sees
    /// later values.
    /// </summary>
    private readonly VisibleSkillCancelMsg _visibleSkillCancelMsg = new(false);
    private readonly UpdateStaminaChargingMsg _updateStaminaChargingMsg = new(0);

    public CharacterInput(PlayerManager charCore) => _charCore = charCore;

    public bool IsAttackBtnPressed
    {
        get => m_isAttackBtnPressed;
        set => m_isAttackBtnPressed = value;
    }

    public Vector3 CachedSkillDir => _cachedSkillDir;

    public Vector3 ArrowDir => m_arrowDir;

    public bool HasActionCharge
    {
        get => _local_HasActionCharge;
        set => _local_HasActionCharge = value;
    }

    public int ActionChargeNum
    {
        get => _local_ActionChargeNum;
        set => _local_ActionChargeNum = value;
    }

    public void SetRuvGauge(int ruvGauge) => _ruvGaugeCount = ruvGauge;

    /// <summary>Points the aim arrow along <paramref name="forward"/>.</summary>
    public void ResetAim(Vector3 forward) => m_arrowDir = forward;

    /// <summary>
    /// Whole gauges, rounded down and capped by the gauge limit and current MP: 0.8 s held at 0.5 s
    /// a gauge gives 1, or 0 with no MP left.
    /// </summary>
    public int GetGaugeCount() => ChargeGauge.Gauges(Time.GameTime - m_AttackBtnPressedTime, _charCore.OneGaugeTime, _ruvGaugeCount, _charCore.Mp);

    /// <summary>The HUD's charge value: fractional gauge steps held, at most the gauge limit and the MP maximum.</summary>
    public float GetChargingValue()
    {
        // Unlike GetGaugeCount this keeps the fraction (0.8 s at 0.5 s a gauge gives 1.6) and is
        // bounded by MpRuv, not by current MP. MpRuv must not be negative, or Math.Clamp throws.
        var oneGaugeTime = _charCore.OneGaugeTime;
        var held = Time.GameTime - m_AttackBtnPressedTime;
        var steps = oneGaugeTime > 0f ? held / oneGaugeTime : _ruvGaugeCount;
        return Math.Clamp(Math.Min(steps, _ruvGaugeCount), 0f, _charCore.MpRuv);
    }

    public void OnStartCharge()
    {
        m_isAttackBtnPressed = true;
        m_AttackBtnPressedTime = Time.GameTime;
        _visibleSkillCancelMsg.visible = true;
        MessageBus.Send(_visibleSkillCancelMsg);
    }

    public void OnEndCharge()
    {
        var pm = _charCore;
        _visibleSkillCancelMsg.visible = false;
        MessageBus.Send(_visibleSkillCancelMsg);
        // A cancelled release leaves before the charge result is set, so no skill runs and
        // HasActionCharge is not raised.
        if (pm.InputSource.IsAlive() && pm.InputSource.SkillCanceled)
        {
            m_isAttackBtnPressed = false;
            return;
        }

        // The count is taken once, before a running skill is stopped, so the published result and
        // the skill chosen below agree. The result is set even when the state then refuses the
        // skill.
        var g = GetGaugeCount();
        _local_HasActionCharge = true;
        _local_ActionChargeNum = g;
        var state = pm.CharStateEnum;
        switch (state)
        {
            case CharacterStateEnum.Skill_0:
            case CharacterStateEnum.GrabFor:
                m_isAttackBtnPressed = false;
                return;
            case CharacterStateEnum.Skill_1:
            case CharacterStateEnum.Skill_2:
            case CharacterStateEnum.JumpSkill_0:
                // These skills give way only when they can be skipped. A missing skill object
                // fails the pattern too, so the release is then spent without effect.
                var running = pm.GetSkill(state);
                if (running is not { CanBeSkipped: true })
                {
                    m_isAttackBtnPressed = false;
                    return;
                }

                running.Stop();
                break;
        }

        if (pm.IsJumping)
        {
            // In the air the gauge count does not choose the skill. None allows every jump phase;
            // any other value allows just the phase that equals it.
            if (pm.TestJumpSkillTimming == JumpState.JumpStateEnum.None || pm.TestJumpSkillTimming == pm.JumpState!.State)
            {
                pm.SetDir(_cachedSkillDir, lookAt: true);
                pm.Use_JumpSkill_0();
            }
        }
        else
        {
            pm.SetDir(_cachedSkillDir, lookAt: true);
            switch (g)
            {
                case 2:
                    pm.Use_Skill_2();
                    break;
                case 1:
                    pm.Use_Skill_1();
                    break;
                // No full gauge means the basic skill, unless it is still working although the
                // state has moved on. Counts outside 0 to 2 use nothing.
                case 0 when pm.GetSkill(CharacterStateEnum.Skill_0) is not { IsWorking: true }:
                    pm.Use_Skill_0();
                    break;
            }
        }

        m_isAttackBtnPressed = false;
    }

    /// <summary>
    /// Finds the nearest visible, living enemy within reach and inside the view cone, as a level
    /// unit direction. Zero means no target, which AimDir takes as a cue to use its fallback.
    /// </summary>
    public Vector3 GetAutoTargetDir()
    {
        var registry = GameManagerBase._BaseInstance.IsAlive() ? GameManagerBase._BaseInstance.PlayerTargetManager : null;
        if (registry is null)
        {
            return Vector3.Zero;
        }

        var tr = _charCore.Transform;
        registry.GetEnemyTarget(_charCore, _enemyScratch);
        // Walks backwards so that removing an entry does not shift one that is still to be
        // checked.
        for (var i = _enemyScratch.Count - 1; i >= 0; i--)
        {
            if (_enemyScratch[i].IsDead || _enemyScratch[i].IsHiding)
            {
                _enemyScratch.RemoveAt(i);
            }
        }

        _byDistance.Origin = tr.Position;
        _enemyScratch.Sort(_byDistance.Comparison);
        var options = GameOptionManager.Instance;
        // The option is the full cone angle, so half of it is compared: 60 degrees allows 30 to
        // each side, a dot product above about 0.866.
        var cos = MathF.Cos(options.SkillAutoAngle * 0.5f * MathF.PI / 180f);
        var forward = tr.Forward;
        var result = Vector3.Zero;
        foreach (var enemy in _enemyScratch)
        {
            var to = enemy.Transform.Position - tr.Position;
            // The list is sorted by this same distance, height included, so the first enemy out of
            // reach ends the search.
            if (to.Length() > options.SkillAutoLength)
            {
                break;
            }

            var ground = new Vector3(to.X, 0f, to.Z);
            // An enemy straight above or below has no ground direction; normalizing a zero vector
            // would give NaN.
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

        // Emptied so the reused list does not keep references to characters between searches.
        _enemyScratch.Clear();
        return result;
    }

    /// <summary>The frame's reading of the controls: pick-up or step-out, jump, move-skip, and the charge.</summary>
    public void Local_CheckCondition_ParameterSource()
    {
        var pm = _charCore;
        var input = pm.InputSource;
        var state = pm.CharStateEnum;
        if (state is CharacterStateEnum.Dead or CharacterStateEnum.Revival || !pm.CanInput || !input.IsAlive())
        {
            return;
        }

        if (state != CharacterStateEnum.Ride && input.GetPickUpBtnClick())
        {
            pm.OnClickPickUp();
        }
        else if (state == CharacterStateEnum.Ride && input.GetStepOutBtnClick())
        {
            pm.Local_CheckAndSendCommand(CharacterStateEnum.StepOut);
        }

        // Read again from the character, not from the copy above, because the pick-up or step-out
        // just handled may have changed its state.
        if (!pm.CanInput || pm.Is_Stunned || pm.CharStateEnum == CharacterStateEnum.Ride)
        {
            return;
        }

        if (input.GetJumpBtnClick() && pm.CanJump)
        {
            pm.Local_SetBasicState(CharacterBasicStateEnum.Jump);
        }

        var d = input.GetDir();
        // Steering breaks off a skill that has reached its move-skippable part, by commanding the
        // empty state.
        if (d != Vector3.Zero && AnyMoveSkippable())
        {
            pm.Local_CheckAndSendCommand(CharacterStateEnum.None);
        }

        if (_chargeDropped && !input.GetActionButtonState())
        {
            _chargeDropped = false;
        }

        // Tests the held state, not the press, so a button held while input was blocked starts its
        // charge once input returns. The facing is the first aim, used if the stick is not moved.
        if (!m_isAttackBtnPressed && input.GetActionButtonState() && !_chargeDropped)
        {
            _cachedSkillDir = pm._dir;
            OnStartCharge();
        }

        // Must come before the release below, which fires along the cached direction. When the
        // stick is idle the last aim stays.
        if (input.ActionStickState)
        {
            _cachedSkillDir = AimDir(input, d);
        }

        if (m_isAttackBtnPressed && input.GetActionButtonUp())
        {
            OnEndCharge();
        }
    }

    /// <summary>The charge's frame: drops a charge held too long, and shows its gauge step on the arrow and the HUD.</summary>
    public void Update_SkillCharging()
    {
        var pm = _charCore;
        var held = Time.GameTime - m_AttackBtnPressedTime;
        // With the skill-turn option on, 0.5 s a gauge and 1 s clear time drop the charge at 2 s.
        // The flag is cleared first, so the same frame goes on to reset the arrow and the HUD.
        if (m_isAttackBtnPressed && ChargeGauge.IsHeldTooLong(held, pm.OneGaugeTime, pm.ClearGaugeTime))
        {
            m_isAttackBtnPressed = false;
            _chargeDropped = true;
        }

        if (m_isAttackBtnPressed)
        {
            var g = GetGaugeCount();
            // The arrow is redrawn when the count changes, not each frame; a change in MP can move
            // the count as well as time.
            if (g != m_prevChargingCount)
            {
                m_useIndicator = false;
                if (g is >= 0 and <= 2)
                {
                    ShowArrow(ChargeGauge.ArrowOf(g));
                    m_useIndicator = true;
                }

                m_prevChargingCount = g;
            }

            if (!pm.IsLocal)
            {
                return;
            }

            // Over the cancel area the arrow falls back to its plain form. The count may be
            // unchanged on leaving, so the branch below restores the step by the cleared flag.
            if (pm.InputSource.IsAlive() && pm.InputSource.IsOnSkillCancelArea)
            {
                m_useIndicator = false;
                ShowArrow(DirArrowTypeEnum.Arrow_0);
            }
            else if (!m_useIndicator && g is >= 0 and <= 2)
            {
                ShowArrow(ChargeGauge.ArrowOf(g));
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

        // Forgets the drawn count, so a new charge that starts at the same count still draws its
        // arrow.
        m_prevChargingCount = -1;
        if (pm.IsLocal)
        {
            _updateStaminaChargingMsg.mpCharging = 0f;
            MessageBus.Send(_updateStaminaChargingMsg);
        }
    }

    /// <summary>After the frame: the aim arrow follows the skill stick, and the one-frame charge flags clear.</summary>
    public void LateStep(PlayerDirArrow? arrow)
    {
        var pm = _charCore;
        var input = pm.InputSource;
        var stick = input.IsAlive() && input.ActionStickState;
        var aiming = pm.CharStateEnum is not CharacterStateEnum.Dead and not CharacterStateEnum.Ride;
        if (aiming && pm.CanInput)
        {
            if (stick)
            {
                // The zero fallback makes AimDir end with the character's own forward when neither
                // stick nor automatic aim gives a direction.
                m_arrowDir = AimDir(input!, Vector3.Zero);
            }
            else if (m_prevActionState)
            {
                // The first frame after letting go keeps the last aim.
            }
            else if (AnySkillWorking() || (pm.BasicMoveState is { IsWorking: true }) || pm.IsJumping)
            {
                m_arrowDir = pm.Transform.Forward;
            }
        }

        if (aiming && pm.IsLocal && arrow.IsAlive())
        {
            var at = arrow.Transform.Position;
            arrow.Transform.LookAt(at + m_arrowDir);
        }

        // Stored after the branches above, which need the previous frame's stick state to notice
        // the release.
        m_prevActionState = stick;
        _local_HasActionCharge = false;
        _local_ActionChargeNum = 0;
    }

    private void ShowArrow(DirArrowTypeEnum type) => _charCore.ShowDirArrow(type);

    // The aim of the skill stick when it is pushed far enough, else the automatic aim, else the fallback.
    private Vector3 AimDir(InputSource input, Vector3 fallback)
    {
        // The stick wins over automatic aim, so a push past the sensitivity overrides any target.
        if (StickAim.TryGetDir(input, GameOptionManager.Instance.SkillSensitivity, out var s))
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

        return fallback != Vector3.Zero ? fallback : _charCore.Transform.Forward;
    }

    /// <summary>
    /// Asks the skills themselves instead of the character state; a skill the character lacks
    /// counts as not working.
    /// </summary>
    private bool AnySkillWorking() =>
        _charCore.GetSkill(CharacterStateEnum.Skill_0) is { IsWorking: true } || _charCore.GetSkill(CharacterStateEnum.Skill_1) is { IsWorking: true }
        || _charCore.GetSkill(CharacterStateEnum.Skill_2) is { IsWorking: true } || _charCore.GetSkill(CharacterStateEnum.JumpSkill_0) is { IsWorking: true };

    private bool AnyMoveSkippable() =>
        _charCore.GetSkill(CharacterStateEnum.Skill_0) is { IsWorking: true, CanBeMoveSkipped: true } || _charCore.GetSkill(CharacterStateEnum.Skill_1) is { IsWorking: true, CanBeMoveSkipped: true }
        || _charCore.GetSkill(CharacterStateEnum.Skill_2) is { IsWorking: true, CanBeMoveSkipped: true } || _charCore.GetSkill(CharacterStateEnum.JumpSkill_0) is { IsWorking: true, CanBeMoveSkipped: true };

    /// <summary>Orders candidates by distance from one point, nearest first; a missing entry sorts last.</summary>
    private sealed class ByDistance : IComparer<PlayerManager>
    {
        /// <summary>
        /// Must be set before each sort, since the comparison measures from it.
        /// </summary>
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

            // Squared distances sort like real ones and save the roots: 3 and 4 units away compare
            // as 9 and 16.
            return Vector3.DistanceSquared(Origin, x.Transform.Position).CompareTo(Vector3.DistanceSquared(Origin, y.Transform.Position));
        }
    }
}
