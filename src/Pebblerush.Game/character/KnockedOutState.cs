/*
 * Plays out a strong hit as a chain of phases: BlownAway, Roll, Down, then Up or the end. Work
 * enters the first phase, and SetState applies each one, with its friction, bounce, effect,
 * animation and timer. OnPhysicsStep measures the body's motion on every client to drive the
 * animation speed and the facing, and on the owner it also decides when to move on. The owner
 * sends each change through Local_SetState or Local_Stop, and copies queue the same handlers as
 * cues.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The knocked-out sub-state after a strong hit: the character flies, rolls, lies down and gets up (or, without
/// HP, ends lying). The owner decides each phase; the flight itself runs on every client's simulation.
/// </summary>
public class KnockedOutState : SubState
{
    public static readonly string _blownAway_AnimTrigger = "BlownAway";
    public static readonly string _roll_AnimTrigger = "Roll";
    public static readonly string _down_AnimTrigger = "Down";
    public static readonly string _up_AnimTrigger = "Up";
    public static readonly string _KnockedOutSpeedFactor_AnimFloat = "KnockedOutSpeedFactor";

    /// <summary>
    /// With the defaults, a speed of 20 gives a factor of 2, a speed of 5 gives 0.5 and is raised
    /// to 1.2, and a speed of 60 gives 6 and is cut to 4.
    /// </summary>
    public float StandardSpeed = 10f;
    public float MinAnimSpeed = 1.2f;
    public float RuvAnimSpeed = 4f;
    public float Roll_Y_Threshold = 0.1f;
    public float DownSpeedThreshold = 0.1f;
    public float DownDuration = 3f;
    public float UpDuration = 1f;
    public float _friction = 0.05f;
    public float _bounciness = 0.25f;
    public ParticleSystem? VFX_BlownAway;

    /// <summary>
    /// The body's place at the previous working step; speed and facing are both worked out from it.
    /// </summary>
    private Vector3 m_prevPos;
    private float m_standUpTime;
    private float m_IdleTime;
    private float _originalFriction;
    private float _originalBounciness;
    private bool _originalsTaken;
    private readonly Action<StateEnum> _setStateHandler;
    private readonly Action _stopHandler;

    // Bound, and its cues brought, when it is made: a copy receives its first calls in the middle of a match.
    public KnockedOutState()
        : base(pausedWhileStopped: true)
    {
        _setStateHandler = SetState;
        _stopHandler = Stop;
        SetStateConductCue.Bring();
    }

    public enum StateEnum : byte
    {
        None = 0,
        BlownAway = 1,
        Roll = 2,
        Down = 3,
        Up = 4,
    }

    /// <summary>
    /// Written last in SetState, so anything called from there still reads the previous phase.
    /// </summary>
    public StateEnum State { get; private set; }

    /// <summary>The animator's speed factor for a body moving at <paramref name="speed"/>.</summary>
    public float SpeedFactorOf(float speed) => Math.Clamp(speed / StandardSpeed, MinAnimSpeed, RuvAnimSpeed);

    public override void Work()
    {
        if (IsWorking || _charCore is null)
        {
            return;
        }

        TakeOriginals();
        _charCore._manualSpeed = 0f;
        // Starts the measurement here; otherwise the first step would count the whole way from an
        // older place as one step's movement.
        m_prevPos = _charCore.BodyPosition;
        SetState(StateEnum.BlownAway);
    }

    public void SetState(StateEnum state)
    {
        var pm = _charCore;
        if (pm is null)
        {
            return;
        }

        TakeOriginals();
        // Follows from the phase alone, so a copy that never ran Work starts working with the
        // first phase it receives and stops with None.
        IsWorking = state != StateEnum.None;
        // Only flight and roll use the sliding, bouncing values. Every other phase, None included,
        // puts the character's own back, so a stop from the middle of the flight leaves nothing
        // changed.
        if (state is StateEnum.BlownAway or StateEnum.Roll)
        {
            pm._friction = _friction;
            pm._bounciness = _bounciness;
            pm._useBounce = true;
        }
        else
        {
            pm._friction = _originalFriction;
            pm._bounciness = _originalBounciness;
            pm._useBounce = false;
        }

        if (state == StateEnum.BlownAway)
        {
            PlayVfx(VFX_BlownAway);
        }
        else
        {
            StopVfx(VFX_BlownAway);
        }

        switch (state)
        {
            case StateEnum.BlownAway:
                pm.CharAnimCtrl?.SetTriggerAndResetOthers(_blownAway_AnimTrigger);
                break;
            case StateEnum.Roll:
                pm.CharAnimCtrl?.SetTriggerAndResetOthers(_roll_AnimTrigger);
                break;
            case StateEnum.Down:
                pm.CharAnimCtrl?.SetTriggerAndResetOthers(_down_AnimTrigger);
                // Each client sets this time, but only the owner's step reads it; a copy gets up
                // when the owner's call says so.
                m_standUpTime = Time.FixedTime + DownDuration;
                break;
            case StateEnum.Up:
                pm.CharAnimCtrl?.SetTriggerAndResetOthers(_up_AnimTrigger);
                m_IdleTime = Time.FixedTime + UpDuration;
                break;
        }

        State = state;
    }

    public void Local_SetState(StateEnum state)
    {
        if (!IsMine || _charCore is null)
        {
            return;
        }

        View!.RPC_Now(SetStateCall, CallTarget.Others, (byte)state);
        SetState(state);
    }

    public override void Stop()
    {
        if (!IsWorking)
        {
            return;
        }

        // This also lowers IsWorking, so it has to come after the check above and before the
        // listeners are told.
        SetState(StateEnum.None);
        RaiseStop();
    }

    public void Local_Stop()
    {
        if (!IsMine || !IsWorking)
        {
            return;
        }

        View!.RPC_Now(StopCall, CallTarget.Others);
        Stop();
    }

    [RemoteCall]
    public void SetState_RPC(byte state, MessageInfo info)
    {
        if (AcceptState(state, (byte)StateEnum.Up, info))
        {
            _charCore!.Add_ConductCue(SetStateConductCue.Of((StateEnum)state, _setStateHandler), info);
        }
    }

    [RemoteCall]
    public void Stop_RPC(MessageInfo info) => QueueStop(_stopHandler, info);

    protected override void OnStart()
    {
        if (_charCore is null)
        {
            return;
        }

        m_prevPos = _charCore.BodyPosition;
        // Placed at the character's centre once, on start; later phases only play or stop it.
        if (VFX_BlownAway.IsAlive())
        {
            VFX_BlownAway.Transform.Position = _charCore.CenterTr.Position;
        }

        TakeOriginals();
    }

    protected override void OnPhysicsStep()
    {
        var pm = _charCore;
        if (!IsWorking || pm is null)
        {
            return;
        }

        var pos = pm.BodyPosition;
        // Speed comes from the distance covered, so collisions count too: 0.2 units in a 0.02 s
        // step is 10 per second.
        var v = (pos - m_prevPos) / Time.FixedDeltaTime;
        var speed = v.Length();
        pm.CharAnimCtrl?.SetFloat(_KnockedOutSpeedFactor_AnimFloat, SpeedFactorOf(speed));
        if (State is StateEnum.BlownAway or StateEnum.Roll)
        {
            // The reverse of the horizontal motion: the character faces the place it was thrown
            // from.
            var d = new Vector3(-v.X, 0f, -v.Z);
            // A vector of almost no length is not normalized, as dividing by zero length would
            // give invalid numbers. It then fails the next test, and the facing stays as it was
            // when the body flies straight up or rests.
            if (d.LengthSquared() > 1e-12f)
            {
                d = Vector3.Normalize(d);
            }

            if (d.LengthSquared() > 0.01f)
            {
                pm.SetDir(d, lookAt: true);
            }

            // Looking at a point in the model's own place has no direction, so that case is left
            // out.
            if (pm.ModelTr is { } model && Vector3.DistanceSquared(model.Position, m_prevPos) > 1e-12f)
            {
                model.LookAt(m_prevPos);
            }
        }

        if (IsMine)
        {
            // At most one change per step, since the phase is matched once; the new phase is first
            // judged on the next step.
            switch (State)
            {
                // The roll begins once the body rises slower than the threshold, so at the top of
                // its arc and not on touching the floor: 0.05 upward is already enough with the
                // default of 0.1.
                case StateEnum.BlownAway when v.Y < Roll_Y_Threshold:
                    Local_SetState(StateEnum.Roll);
                    break;
                // Both are needed: a body at rest in mid-air is not down, and one still sliding on
                // the floor keeps rolling.
                case StateEnum.Roll when pm.IsGrounded && speed < DownSpeedThreshold:
                    Local_SetState(StateEnum.Down);
                    break;
                case StateEnum.Down when Time.FixedTime >= m_standUpTime:
                    // Without HP the state ends from Down, so the get-up animation is not
                    // triggered.
                    if (pm.Hp <= 0)
                    {
                        Local_Stop();
                    }
                    else
                    {
                        Local_SetState(StateEnum.Up);
                    }

                    break;
                case StateEnum.Up when Time.FixedTime >= m_IdleTime:
                    Local_Stop();
                    break;
            }
        }

        // Stored last, since the facing code above still needs the old place.
        m_prevPos = pos;
    }

    // Taken once, before the first phase changes them, so every later phase restores the character's own values.
    private void TakeOriginals()
    {
        // The flag matters because friction and bounce are changed during flight: a second reading
        // then would keep the flight values as the character's own.
        if (_originalsTaken || _charCore is null)
        {
            return;
        }

        _originalsTaken = true;
        _originalFriction = _charCore._friction;
        _originalBounciness = _charCore._bounciness;
    }

    public sealed class SetStateConductCue : StateConductCue<SetStateConductCue, StateEnum>
    {
    }
}
