/*
 * Turns the rider's input into charge, aim and movement, and keeps stamina and the fall check
 * running, nearly all of it on the owner alone. OnUpdate first reads the button and stick, then
 * regenerates stamina, then shows the charge, so a release is handled before the gauge is drawn.
 * Skill choices, stamina totals and falls go out as calls to all, while the turret is turned on
 * each client from the shot direction. The floor probe's callbacks at the end supply the place a
 * fallen vehicle returns to.
 */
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
    public void OnStartAttackGauge()
    {
        m_isAttackBtnPressed = true;
        m_AttackBtnPressedTime = Time.GameTime;
    }

    /// <summary>The release: the charge time and the stamina choose the skill, in Drive only.</summary>
    public void OnEndAttackGauge()
    {
        // The time is read from the press, so this must come before anything restarts the charge.
        // A count other than 1 or 2 gives Skill_0, which costs no stamina.
        var g = ChargeGauge.Gauges(Time.GameTime - m_AttackBtnPressedTime, OneGaugeChargingInterval, ChargeGauge.MaxGauges, Stamina);
        if (VehicleState == VehicleStateEnum.Drive)
        {
            SetVehicleState_RPC(g switch
            {
                2 => VehicleStateEnum.Skill_2,
                1 => VehicleStateEnum.Skill_1,
                _ => VehicleStateEnum.Skill_0,
            });
        }

        // The press is dropped even outside Drive, where no skill was sent.
        CancelChargingGauge();
    }

    public void CancelChargingGauge()
    {
        m_isAttackBtnPressed = false;
        if (_ride.Rider is { IsLocal: true })
        {
            MessageBus.Send(_charge.Message(0f));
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

    /// <summary>
    /// Reaching full stamina also zeroes the regeneration time, so no leftover seconds count toward
    /// the next point after a skill is used.
    /// </summary>
    public void SetStamina(int stamina)
    {
        Stamina = Math.Max(0, stamina);
        if (Stamina >= RuvStamina)
        {
            _charge.RestartRegeneration();
        }
    }

    /// <summary>
    /// Sends nothing: the skill states call it on every client, and each subtracts for itself.
    /// </summary>
    public void Use_Stamina(int count)
    {
        Stamina = Math.Max(0, Stamina - count);
        if (Stamina >= RuvStamina)
        {
            _charge.RestartRegeneration();
        }
    }

    /// <summary>
    /// Sends the new total, not the difference. With 1 stamina and a count of 2 it sends -1, which
    /// the receivers store as 0.
    /// </summary>
    public void Use_Stamina_RPC(int count) => SetStamina_RPC(Stamina - count);

    public void Move(Vector3 delta, bool lookAt)
    {
        if (!IsOwner || !_parts.Controller.IsAlive())
        {
            return;
        }

        _parts.Controller.Move(delta);
        if (lookAt)
        {
            Update_LookAt(delta);
        }
    }

    public void Update_LookAt(Vector3 dir)
    {
        // The height is dropped so that the body turns but doesn't tilt, and a purely vertical or
        // zero direction leaves it as it was.
        var flat = new Vector3(dir.X, 0f, dir.Z);
        if (flat.LengthSquared() > 1e-12f)
        {
            Transform.LookAt(Transform.Position + flat);
        }
    }

    public void AlignBodyDirWithTurretDir()
    {
        var flat = new Vector3(_aim.ShotDir.X, 0f, _aim.ShotDir.Z);
        if (flat.LengthSquared() > 1e-12f)
        {
            Transform.LookAt(Transform.Position + flat);
        }
    }

    protected override void OnUpdate()
    {
        _parts.KickAffector?.SetIsWorking(_parts.MoveState is { IsWorking: true, IsMoving: true });
        if (!IsOwner)
        {
            return;
        }

        if (_ride.CanControl && InputSource is { } input)
        {
            if (IsActiveRide)
            {
                UpdateCharge(input);
            }

            // Called outside Drive too, with the aim held still, so that the remembered stick
            // state stays current.
            _aim.StepShot(input, VehicleState == VehicleStateEnum.Drive, Transform.Forward, ShotRotThreshold);
        }

        Update_Stamina();
        Update_SkillCharging();
        // The vehicle goes back to the last remembered floor pose, raised by the respawn offset: a
        // floor at height 3 gives 3.1 by default.
        if (Transform.Position.Y <= -20f && View is { } view)
        {
            view.Call(OnFallCall, CallTarget.All, _places.FloorPosition + m_respawnOffset, _places.FloorRotation);
        }
    }

    protected override void OnLateUpdate()
    {
        // Runs on every client; those that don't own the vehicle get the shot direction from the
        // stream.
        if (Turret_Tr.IsAlive() && _aim.TurretRotation(Turret_Tr.Up) is { } turret)
        {
            Turret_Tr.Rotation = turret;
        }

        if (!IsOwner || !IsActiveRide)
        {
            return;
        }

        _aim.StepArrow(InputSource, _ride.CanControl, Transform.Forward, ShotRotThreshold);
        if (_parts.DirArrow is { } arrow && _aim.ArrowDir.LengthSquared() > 1e-12f)
        {
            arrow.Transform.LookAt(arrow.Transform.Position + _aim.ArrowDir);
        }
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
            // A press and release within one frame would otherwise leave the charge running with
            // no release to end it.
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

        _charge.AddRegenerationTime(Time.DeltaTime);
        // Several points can fall due in one frame: with 3 stamina and 2.3 seconds counted at one
        // second each, it sends 4, then 5, and keeps 0.3. Each pass builds on Stamina, so the
        // previous total must already be applied here.
        while (Stamina < RuvStamina && _charge.TakeRegenerationStep(OneStaminaUpTime))
        {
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
        if (m_isAttackBtnPressed && ChargeGauge.IsHeldTooLong(t, OneGaugeChargingInterval, ClearGaugeTime))
        {
            // A charge held too long is lost without a skill: UpdateCharge looks for a release
            // only while this is set, and the arrow goes back below.
            m_isAttackBtnPressed = false;
        }

        if (m_isAttackBtnPressed)
        {
            var c = ChargeGauge.Gauges(t, OneGaugeChargingInterval, ChargeGauge.MaxGauges, Stamina);
            if (_charge.Show(c))
            {
                _parts.DirArrow?.SetDirArrow(ChargeGauge.ArrowOf(c));
            }

            // Sent each frame as a fraction of gauges: 1.5 seconds at one second per gauge sends
            // 1.5.
            MessageBus.Send(_charge.Message(Math.Clamp(t / OneGaugeChargingInterval, 0f, RuvStamina)));
        }
        else if (_charge.ShowNone())
        {
            _parts.DirArrow?.SetDirArrow(DirArrowTypeEnum.Arrow_0);
        }
    }

    float IFloorProbed.FloorRayInterval => m_floorRayInterval;

    /// <summary>
    /// The length is the centre's height plus the offset, so a ray cast straight down from a centre
    /// at 1.6 is 1.9 long and ends 0.3 below the vehicle's origin. Without a living controller
    /// there is no ray.
    /// </summary>
    bool IFloorProbed.TryGetFloorRay(out Vector3 origin, out float distance)
    {
        if (_parts.Controller is not { } controller || !controller.IsAlive())
        {
            origin = default;
            distance = 0f;
            return false;
        }

        origin = Transform.Position + controller.Center;
        distance = controller.Center.Y + m_floorRayDistanceOffset;
        return true;
    }

    /// <summary>
    /// Stores the vehicle's own pose, not the point that was hit.
    /// </summary>
    void IFloorProbed.OnAboveFloor(in RaycastHit hit) => _places.RememberFloor(Transform);
}
