/*
 * Moves the vehicle by the rider's stick on the client that owns its view, and shares standing or
 * running with the other clients. OnUpdate reads the direction and reports a change through
 * SetStateRPC; the remote SetState checks the message, and the local one applies effect, animation
 * and State. Nothing moves until Init has supplied the core and StartWorking has run.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The vehicle's locomotion: standing or running with the rider's stick, decided on the owner.</summary>
public class VehicleMoveState : NetworkBehaviour
{
    public enum StateEnum : byte
    {
        None = 0,
        Move = 1,
    }

    private const string SetStateCall = "SetState";
    private const string _idle_AnimTriggerStr = "Idle";
    private const string _run_AnimTriggerStr = "Run";

    public StateEnum State;
    public bool IsWorking;
    public float MoveSpeed = 5f;
    private Vector3 m_dir;
    private VehicleCore? m_vehicleCore;
    public ParticleSystem? Vfx_Run;

    public bool IsMoving => State == StateEnum.Move;

    public void Init(VehicleCore vehicleCore) => m_vehicleCore = vehicleCore;

    public void SetState(StateEnum state)
    {
        if (Vfx_Run.IsAlive())
        {
            if (state == StateEnum.None)
            {
                Vfx_Run.Stop();
            }
            else
            {
                Vfx_Run.Play();
            }
        }

        m_vehicleCore?.AnimCtrl?.SetTriggerAndResetOthers(state == StateEnum.Move ? _run_AnimTriggerStr : _idle_AnimTriggerStr);
        State = state;
    }

    [RemoteCall]
    public void SetState(byte state, MessageInfo info)
    {
        // Drops the message unless its sender owns the view and the byte names a member, so a 2
        // never reaches State.
        if (View is not { } view || !view.IsSentByOwner(info, SetStateCall) || !Enum.IsDefined((StateEnum)state))
        {
            return;
        }

        SetState((StateEnum)state);
    }

    public void SetStateRPC(StateEnum state)
    {
        if (View is { IsMine: true } view)
        {
            view.RPC_Now(SetStateCall, CallTarget.All, (byte)state);
        }
    }

    public void StartWorking(StateEnum state)
    {
        IsWorking = true;
        SetState(state);
    }

    public void StopWorking()
    {
        if (IsWorking)
        {
            IsWorking = false;
            if (Vfx_Run.IsAlive())
            {
                Vfx_Run.Stop();
            }
        }
    }

    protected override void OnUpdate()
    {
        if (!IsWorking || m_vehicleCore is not { } core || View is not { IsMine: true })
        {
            return;
        }

        // Without control or an input source the direction is zero, so a running vehicle takes the
        // last branch below and stops.
        var d = core.CanControl && core.InputSource is { } input ? input.GetDir() : Vector3.Zero;
        if (State == StateEnum.None)
        {
            if (d != Vector3.Zero)
            {
                m_dir = d;
                // This frame only announces the run; moving needs State to be Move when a later
                // frame checks it.
                SetStateRPC(StateEnum.Move);
            }
        }
        else if (d != Vector3.Zero)
        {
            m_dir = d;
            // Scaled by frame time to keep speed independent of frame rate: length 1 at speed 5
            // over 0.02 s moves 0.1.
            core.Move(d * MoveSpeed * Time.DeltaTime, lookAt: true);
        }
        else
        {
            SetStateRPC(StateEnum.None);
            m_dir = Vector3.Zero;
        }
    }
}
