/*
 * Runs the vehicle's state machine. SetVehicleState_RPC lets the owner send a state to all, the
 * receiving overload checks sender and value, and the local overload applies it. Some changes skip
 * the message because every client reaches them by itself, such as the end of a skill or getting
 * off. A ride normally goes from Ready through GetOn to Drive, returns to Drive after each skill
 * or Damaged, and ends in GetOff or Dead.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The vehicle's states: the owner's change sent to all, and what each state does on every client.</summary>
public partial class VehicleCore
{
    public void SetVehicleState_RPC(VehicleStateEnum vehicleState)
    {
        if (View is { IsMine: true } view)
        {
            view.RPC_Now(SetVehicleStateCall, CallTarget.All, (int)vehicleState);
        }
    }

    [RemoteCall]
    public void SetVehicleState(int vehicleState, MessageInfo info)
    {
        if (View is not { } view || !view.IsSentByOwner(info, SetVehicleStateCall))
        {
            return;
        }

        // The number comes from the network, so one that names no state is counted and dropped
        // before the switch sees it.
        if (!Enum.IsDefined((VehicleStateEnum)vehicleState))
        {
            view.Client.Refusals.Count(StateOutsideTheStates);
            return;
        }

        SetVehicleState((VehicleStateEnum)vehicleState);
    }

    public void SetVehicleState(VehicleStateEnum vehicleState)
    {
        VehicleState = vehicleState;
        // Stopped before the switch, or it would stop the skill that the new state has just
        // started. Entering the state already held runs its whole entry again.
        _skills.FirstWorking()?.Stop();
        switch (vehicleState)
        {
            case VehicleStateEnum.Ready:
                EnterReady();
                break;
            case VehicleStateEnum.GetOn:
                EnterGetOn();
                break;
            case VehicleStateEnum.Drive:
                _ride.CanControl = true;
                if (IsOwner)
                {
                    InputSource = _ride.Rider?.InputSource;
                }

                // Damaged stops the move state, so it starts again here; one that kept working
                // through a skill is left alone.
                if (_parts.MoveState is { } moveState && moveState.IsAlive() && !moveState.IsWorking)
                {
                    moveState.StartWorking(VehicleMoveState.StateEnum.None);
                }

                break;
            case VehicleStateEnum.Skill_0:
                _skills.Skill_0?.Use();
                break;
            case VehicleStateEnum.Skill_1:
                Use_Stamina(1);
                _skills.Skill_1?.Use();
                break;
            case VehicleStateEnum.Skill_2:
                // Taken on every client without a message, since each of them enters this state: 3
                // stamina becomes 1.
                Use_Stamina(2);
                _skills.Skill_2?.Use();
                break;
            case VehicleStateEnum.GetOff:
                EnterGetOff();
                break;
            case VehicleStateEnum.Damaged:
                EnterDamaged();
                break;
            case VehicleStateEnum.Dead:
                EnterDead();
                break;
        }
    }

    public void OnEndUse_Skill_0() => OnEndUseSkill();

    public void OnEndUse_Skill_1() => OnEndUseSkill();

    public void OnEndUse_Skill_2() => OnEndUseSkill();

    public virtual void OnAnimEvent(string str)
    {
        if (VehicleState is VehicleStateEnum.None or VehicleStateEnum.Ready or VehicleStateEnum.GetOff)
        {
            return;
        }

        // This event is what ends boarding: control comes with Drive, and only the owner's client
        // gets to send it.
        if (str == "End_GetOn")
        {
            SetVehicleState_RPC(VehicleStateEnum.Drive);
        }

        _skills.FirstWorking()?.OnAnimEvent(str);
    }

    /// <summary>
    /// The end of a skill is applied locally, with no call to the others. The check keeps a late
    /// end from putting a dead or riderless vehicle back into Drive.
    /// </summary>
    private void OnEndUseSkill()
    {
        if (!IsDead && _ride.Rider is not null)
        {
            SetVehicleState(VehicleStateEnum.Drive);
        }
    }

    private void EnterReady()
    {
        InputSource = null;
        Range_GO?.SetActive(true);
        if (_parts.DirArrow is { } arrow)
        {
            arrow.SceneObject.SetActive(true);
            arrow.Init((int)TeamType.none, false);
        }

        playerShadow?.SceneObject.SetActive(true);
        _parts.PickUpRequester?.Reset();
        HP = RuvHP;
        Stamina = RuvStamina;
        if (_parts.Controller.IsAlive())
        {
            _parts.Controller.Enabled = true;
        }

        _parts.ForceReceivableBody?.Work();
        _parts.VisualModel?.SetVisible(true);
        // Placed slightly above the start. The aim is taken from Forward further down, so it must
        // come after this or it would keep the old facing.
        Transform.SetPositionAndRotation(_places.StartPosition + new Vector3(0f, 0.1f, 0f), _places.StartRotation);
        _parts.TransformView?.ResetValue();
        _aim.ShotDir = Transform.Forward;
        _parts.AnimCtrl?.SetTrigger(_readyAnimKey);
        _parts.SetSizes(ReadyY, ReadyHeight, ReadyPickUpHeight);
        _charge.Forget();
    }

    private void EnterGetOn()
    {
        Range_GO?.SetActive(false);
        if (IsOwner)
        {
            _parts.DirArrow?.SetDirArrow(DirArrowTypeEnum.Arrow_0);
        }

        if (_ride.Rider is { IsLocal: true })
        {
            MessageBus.Send(new UpdateVehicleStaminaChargingMsg(0f));
        }

        // By default the sizes go to 1.6, 3.2 and 3.6 over 0.4 seconds. Getting off or dying stops
        // this routine and the floor probe.
        StartRoutine(_parts.Resize(GetVehicleTime, StandY, StandHeight, StandPickUpHeight));
        _parts.AnimCtrl?.SetTrigger(_getOnAnimKey);
        if (IsOwner)
        {
            // Owner, between boarding and getting off or death: remembers the last place above the floor for a fall.
            StartRoutine(_floorProbe.Run(this));
        }
    }

    private void EnterGetOff()
    {
        Range_GO?.SetActive(true);
        _parts.DirArrow?.Init(TeamType.none, false);
        _ride.Rider = null;
        CancelChargingGauge();
        // Ends the floor probe and any resize still running. It must come before the new resize
        // below, which it would stop as well.
        StopAllRoutines();
        _ride.CanControl = false;
        InputSource = null;
        _parts.MoveState?.StopWorking();
        _parts.AnimCtrl?.SetTrigger(_getOffAnimKey);
        _parts.PickUpRequester?.Reset();
        StartRoutine(_parts.Resize(GetVehicleTime, ReadyY, ReadyHeight, ReadyPickUpHeight));
    }

    private void EnterDamaged()
    {
        // Control is withheld on every client, but only the owner goes on to take the stamina and
        // schedule the recovery.
        _ride.CanControl = false;
        _parts.AnimCtrl?.SetTrigger(_damagedAnimKey);
        _parts.MoveState?.StopWorking();
        if (!IsOwner)
        {
            return;
        }

        if (m_isAttackBtnPressed)
        {
            // The gauges the charge had filled, and one more.
            var loss = Math.Min(Stamina, ChargeGauge.Gauges(Time.GameTime - m_AttackBtnPressedTime, OneGaugeChargingInterval, ChargeGauge.MaxGauges, int.MaxValue) + 1);
            // With two gauges filled and 6 stamina the loss is 3, leaving 3; with 1 stamina it is
            // held to 1, leaving 0. The count is given int.MaxValue as stamina, so only the
            // minimum limits the loss to what is left.
            SetStamina_RPC(Stamina - loss);
            CancelChargingGauge();
        }

        InvokeLater(nameof(OnDamageRecover), m_damageRecoverTime);
    }

    private void EnterDead()
    {
        // Each client notes the time of death, so if the owner leaves, the next one can work out
        // how much of the wait remains.
        _wreck.Died(Time.GameTime);
        _parts.DirArrow?.SceneObject.SetActive(false);
        playerShadow?.SceneObject.SetActive(false);
        _skills.StopAll();
        CancelChargingGauge();
        StopAllRoutines();
        _ride.CanControl = false;
        InputSource = null;
        _parts.MoveState?.StopWorking();
        _parts.AnimCtrl?.SetTrigger(_deadAnimKey);
        VFX_Dead?.Play();
        // By default the rider is thrown off after one second on every client, and the owner hides
        // the wreck after two, so the rider is out before it vanishes.
        InvokeLater(nameof(Escape), m_deadTime * 0.5f);
        if (IsOwner)
        {
            InvokeLater(nameof(EndDead), m_deadTime);
        }
    }
}
