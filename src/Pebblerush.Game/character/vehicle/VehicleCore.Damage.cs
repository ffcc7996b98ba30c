/*
 * Takes the vehicle from a hit or a fall through damage, death and return. For a hit, the owner
 * sends one call to all, and each client lowers its own HP in SetDamage, which also picks the next
 * state. Death runs on delayed steps started on entering Dead: Escape frees the rider, EndDead
 * hides the wreck and Ready brings it back. A fall arrives through OnFall and ends in the same
 * SetDamage.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The vehicle's damage, death, disappearance and falls: decided by the owner, applied on every client.</summary>
public partial class VehicleCore
{
    /// <summary>
    /// The effect plays on each client that calls this, but only the owner sends the damage. The
    /// result is true for a vehicle not in active ride, which loses no HP, and false on a client
    /// that doesn't own a ridden one.
    /// </summary>
    public bool OnHitDamage(int grade, int damage, int viewId)
    {
        PlayDamagedEffect(viewId);
        if (!IsActiveRide)
        {
            return true;
        }

        if (View is not { IsMine: true } view)
        {
            return false;
        }

        var hit = Hit.Offered(grade, damage, viewId);
        view.RPC_Now(SetDamageCall, CallTarget.All, hit.Grade, hit.Damage, hit.AttackerViewId);
        return true;
    }

    [RemoteCall]
    public void SetDamage(int grade, int damage, int viewId, MessageInfo info)
    {
        if (View is not { } view || !Hit.TryReceive(view, info, SetDamageCall, grade, damage, viewId, out var hit))
        {
            return;
        }

        SetDamage(hit.Grade, hit.Damage, hit.AttackerViewId);
    }

    public void SetDamage(int grade, int damage, int viewId)
    {
        _ = grade;
        HP -= damage;
        if (Client.FindView(viewId) is { IsMine: true } && GameCamera.instance.IsAlive())
        {
            GameCamera.instance.CameraShake();
        }

        // HP may drop below zero. Damaged is entered from Drive only, so a hit during Skill_1 that
        // leaves HP takes its damage and flickers while the skill goes on.
        if (HP <= 0)
        {
            SetVehicleState(VehicleStateEnum.Dead);
        }
        else
        {
            if (VehicleState == VehicleStateEnum.Drive)
            {
                SetVehicleState(VehicleStateEnum.Damaged);
            }

            _parts.ColorFlicker?.Flick();
        }

        // Must follow the state change, since EnterDamaged reads the held charge to work out the
        // stamina lost.
        CancelChargingGauge();
    }

    /// <summary>Owner, a second after Damaged: control returns, unless the vehicle has since died or lost its rider.</summary>
    public void OnDamageRecover()
    {
        if (VehicleState == VehicleStateEnum.Damaged && _ride.Rider is not null)
        {
            SetVehicleState_RPC(VehicleStateEnum.Drive);
        }
    }

    /// <summary>Every client, a second after Dead: the rider is thrown off.</summary>
    public void Escape()
    {
        _ride.Rider?.EscapeVehicle();
    }

    /// <summary>Owner, two seconds after Dead: the wreck vanishes and returns later.</summary>
    public void EndDead()
    {
        if (View is { IsMine: true } view && IsDead)
        {
            view.Call(SetAppearCall, CallTarget.All, false);
            InvokeLater(nameof(Ready), m_readyTime);
        }
    }

    /// <summary>
    /// With the default times this runs ten seconds after EndDead, twelve after death.
    /// </summary>
    public void Ready()
    {
        if (IsDead)
        {
            SetVehicleState_RPC(VehicleStateEnum.Ready);
        }
    }

    [RemoteCall]
    public void SetAppear(bool isAppear, MessageInfo info)
    {
        if (View is { } view && view.IsSentByOwner(info, SetAppearCall))
        {
            SetAppear(isAppear);
        }
    }

    public void SetAppear(bool isAppear)
    {
        if (!isAppear)
        {
            _ride.Hide();
        }
        else
        {
            _ride.Show();
        }

        if (_parts.Controller.IsAlive())
        {
            _parts.Controller.Enabled = isAppear;
        }

        if (isAppear)
        {
            _parts.ForceReceivableBody?.Work();
        }
        else
        {
            _parts.ForceReceivableBody?.Stop();
        }

        _parts.VisualModel?.SetVisible(isAppear);
    }

    [RemoteCall]
    public void OnFall(Vector3 pos, Quaternion rot, MessageInfo info)
    {
        if (View is not { } view || !view.IsSentByOwner(info, OnFallCall))
        {
            return;
        }

        // A zero quaternion can't be normalised, so it is refused along with the non-finite
        // numbers.
        if (!IsFinite(pos) || !float.IsFinite(rot.X) || !float.IsFinite(rot.Y) || !float.IsFinite(rot.Z) || !float.IsFinite(rot.W) || rot.LengthSquared() < 1e-6f)
        {
            view.Client.Refusals.Count(NonFinitePose);
            return;
        }

        Transform.SetPositionAndRotation(pos, Quaternion.Normalize(rot));
        if (!IsOwner)
        {
            _parts.TransformView?.ResetValue();
        }

        _parts.ForceReceivableBody?.ResetValue();
        _skills.FirstWorking()?.Stop();
        if (IsActiveRide)
        {
            // OnFall already runs on every client, so each applies the damage locally and nothing
            // more is sent. From 10 HP with a fall damage of 2, the fifth fall brings HP to 0 and
            // the state to Dead.
            SetDamage(0, m_fallDamage, view.ViewId);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void PlayDamagedEffect(int attackerViewId)
    {
        if (!VFX_Damaged.IsAlive())
        {
            return;
        }

        // Detached so that the effect stays where the hit landed while the vehicle drives on.
        VFX_Damaged.Transform.SetParent(null);
        var attacker = Client.FindView(attackerViewId);
        var at = attacker.IsAlive() ? attacker.Transform.Position : CenterTr.Position;
        var hitVolume = _parts.HitCheckCollider;
        VFX_Damaged.Transform.Position = hitVolume.IsAlive() ? hitVolume.ClosestPoint(at) : CenterTr.Position;
        VFX_Damaged.Play();
    }
}
