using System.Collections;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The vehicle's per-frame driving on the owner: charge and release, aim, stamina, the arrow and falls.</summary>
public partial class VehicleCore
{
    private static readonly Quaternion TurretOffset = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
    private static readonly WaitSeconds FloorRayWait = new(0.2f);
    private UpdateVehicleStaminaChargingMsg? m_chargingMsg;

    public void OnStartAttackGauge()
    {
        m_isAttackBtnPressed = true;
        m_AttackBtnPressedTime = Time.GameTime;
    }

    /// <summary>The release: the charge time and the stamina choose the skill, in Drive only.</summary>
    public void OnEndAttackGauge()
    {
        var g = Math.Min(2, (int)MathF.Floor((Time.GameTime - m_AttackBtnPressedTime) / OneGaugeChargingInterval));
        g = Math.Min(Stamina, g);
        if (VehicleState == VehicleStateEnum.Drive)
        {
            SetVehicleState_RPC(g switch
            {
                2 => VehicleStateEnum.Skill_2,
                1 => VehicleStateEnum.Skill_1,
                _ => VehicleStateEnum.Skill_0,
            });
        }

        CancelChargingGauge();
    }

    public void CancelChargingGauge()
    {
        m_isAttackBtnPressed = false;
        if (m_charCore is { IsLocal: true })
        {
            MessageBus.Send(ChargingMsg(0f));
        }
    }

    public void SetStamina_RPC(int stamina)
    {
        if (View is { IsMine: true } view)
        {
            view.RPC_Now(SetStaminaCall, CallTarget.All, stamina);
        }
    }

    [RemoteCall]
    public void SetStamina(int stamina, MessageInfo info)
    {
        if (View is { } view && view.IsSentByOwner(info, SetStaminaCall))
        {
            SetStamina(stamina);
        }
    }

    public void SetStamina(int stamina)
    {
        Stamina = Math.Max(0, stamina);
        if (Stamina >= RuvStamina)
        {
            m_staminaElapsedTime = 0f;
        }
    }

    public void Use_Stamina(int count)
    {
        Stamina = Math.Max(0, Stamina - count);
        if (Stamina >= RuvStamina)
        {
            m_staminaElapsedTime = 0f;
        }
    }

    public void Use_Stamina_RPC(int count) => SetStamina_RPC(Stamina - count);

    public void Move(Vector3 delta, bool lookAt)
    {
        if (!IsOwner || !m_charCtrl.IsAlive())
        {
            return;
        }

        m_charCtrl.Move(delta);
        if (lookAt)
        {
            Update_LookAt(delta);
        }
    }

    public void Update_LookAt(Vector3 dir)
    {
        var flat = new Vector3(dir.X, 0f, dir.Z);
        if (flat.LengthSquared() > 1e-12f)
        {
            Transform.LookAt(Transform.Position + flat);
        }
    }

    public void AlignBodyDirWithTurretDir()
    {
        var flat = new Vector3(m_shotDir.X, 0f, m_shotDir.Z);
        if (flat.LengthSquared() > 1e-12f)
        {
            Transform.LookAt(Transform.Position + flat);
        }
    }

    protected override void OnUpdate()
    {
        m_kickAffector?.SetIsWorking(m_moveState is { IsWorking: true, IsMoving: true });
        if (!IsOwner)
        {
            return;
        }

        if (m_canControl && InputSource is { } input)
        {
            if (IsActiveRide)
            {
                UpdateCharge(input);
            }

            if (VehicleState == VehicleStateEnum.Drive)
            {
                m_shotDir = AimOf(input, m_prevDirActionState, m_shotDir);
            }

            m_prevDirActionState = input.ActionStickState;
        }

        Update_Stamina();
        Update_SkillCharging();
        if (Transform.Position.Y <= -20f && View is { } view)
        {
            view.Call(OnFallCall, CallTarget.All, m_prevFloorPos + m_respawnOffset, m_prevFloorRot);
        }
    }

    protected override void OnLateUpdate()
    {
        if (Turret_Tr.IsAlive() && m_shotDir.LengthSquared() > 1e-12f)
        {
            Turret_Tr.Rotation = TurretOffset * Rotations.LookRotation(m_shotDir, Turret_Tr.Up);
        }

        if (!IsOwner || !IsActiveRide)
        {
            return;
        }

        if (m_canControl && InputSource is { } input)
        {
            m_arrowDir = AimOf(input, m_prevActionState, m_arrowDir);
        }

        if (m_playerDirArrow is not null && m_arrowDir.LengthSquared() > 1e-12f)
        {
            m_playerDirArrow.Transform.LookAt(m_playerDirArrow.Transform.Position + m_arrowDir);
        }

        m_prevActionState = InputSource?.ActionStickState ?? false;
    }

    // Stick held: its direction when long enough, else the body's forward; let go: the old aim for one frame.
    private Vector3 AimOf(InputSource input, bool heldBefore, Vector3 current)
    {
        if (input.ActionStickState)
        {
            var dir = input.GetShotDir();
            return dir != Vector3.Zero && input.GetShotDistance() >= ShotRotThreshold ? dir : Transform.Forward;
        }

        return heldBefore ? current : Transform.Forward;
    }

    private void UpdateCharge(InputSource input)
    {
        if (m_isAttackBtnPressed)
        {
            if (input.GetActionButtonUp())
            {
                OnEndAttackGauge();
            }
        }
        else if (input.GetActionButtonDown())
        {
            OnStartAttackGauge();
            if (input.GetActionButtonUp())
            {
                OnEndAttackGauge();
            }
        }
    }

    private void Update_Stamina()
    {
        if (Stamina >= RuvStamina)
        {
            return;
        }

        m_staminaElapsedTime += Time.DeltaTime;
        while (m_staminaElapsedTime >= OneStaminaUpTime && Stamina < RuvStamina)
        {
            m_staminaElapsedTime -= OneStaminaUpTime;
            SetStamina_RPC(Stamina + 1);
        }
    }

    private void Update_SkillCharging()
    {
        if (!IsActiveRide)
        {
            return;
        }

        var t = Time.GameTime - m_AttackBtnPressedTime;
        if (m_isAttackBtnPressed && GameOptionManager._UseSkillRot && t >= (OneGaugeChargingInterval * 2f) + ClearGaugeTime)
        {
            m_isAttackBtnPressed = false;
        }

        if (m_isAttackBtnPressed)
        {
            var c = Math.Min(Stamina, Math.Min(2, (int)MathF.Floor(t / OneGaugeChargingInterval)));
            if (c != m_prevChargingCount)
            {
                m_playerDirArrow?.SetDirArrow(c switch
                {
                    2 => DirArrowTypeEnum.Arrow_2,
                    1 => DirArrowTypeEnum.Arrow_1,
                    _ => DirArrowTypeEnum.Arrow_0,
                });
                m_prevChargingCount = c;
            }

            MessageBus.Send(ChargingMsg(Math.Clamp(t / OneGaugeChargingInterval, 0f, RuvStamina)));
        }
        else if (m_prevChargingCount != -1)
        {
            m_prevChargingCount = -1;
            m_playerDirArrow?.SetDirArrow(DirArrowTypeEnum.Arrow_0);
        }
    }

    private UpdateVehicleStaminaChargingMsg ChargingMsg(float value)
    {
        m_chargingMsg ??= new UpdateVehicleStaminaChargingMsg(0f);
        m_chargingMsg.mpCharging = value;
        return m_chargingMsg;
    }

    // Owner, between boarding and getting off or death: remembers the last place above the floor for a fall.
    private IEnumerator ProcessCacheFloorPos()
    {
        var floorMask = Layers.GetMask("Floor");
        while (true)
        {
            if (m_charCtrl.IsAlive())
            {
                var origin = Transform.Position + m_charCtrl.Center;
                if (Physics.Raycast(origin, -Vector3.UnitY, m_charCtrl.Center.Y + m_floorRayDistanceOffset, floorMask, TriggerQuery.Ignore))
                {
                    m_prevFloorPos = new Vector3(Transform.Position.X, 0f, Transform.Position.Z);
                    m_prevFloorRot = Transform.Rotation;
                }
            }

            yield return m_floorRayInterval == 0.2f ? FloorRayWait : new WaitSeconds(m_floorRayInterval);
        }
    }
}
