/*
 * Runs a vehicle's leap attack as a chain of animation events, remote calls and per-frame checks.
 * Use starts the wind-up, and the "Leap" event then sends the take-off, which sets LeapState to
 * Air on each receiving copy. While that state holds on the deciding client, OnPhysicsStep steers
 * and OnUpdate turns the vehicle and watches for the ground, which sends Land. The "Attack" event
 * plays the blow locally, and "End" sends the Stop that finishes the skill.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The robot's leap: a wind-up, a take-off the rider steers in the air, a press-down after a fixed delay and a
/// ground blow on landing. Every phase is the rider's call to all clients; only the rider's camera moves.
/// </summary>
public class RobotLeapAttackSkill : VehicleSkill
{
    private const string LeapCall = "Leap";
    private const string LandCall = "Land";

    public enum LeapStateEnum
    {
        None = 0,
        Leap = 1,
        Air = 2,
        Land = 3,
    }

    /// <summary>
    /// Within this class only Air is tested: it opens the steering, turning and landing checks.
    /// </summary>
    [NonSerialized]
    public LeapStateEnum LeapState;

    public AffectorContainer? AttackAffectorContainer;
    public ParticleSystem? Vfx_Attack;
    public string Start_AnimTriggerStr = "RobotLeap";
    public string Air_AnimTriggerStr = "RobotLeap_Air";
    public string Land_AnimTriggerStr = "RobotLeap_Land";

    /// <summary>Take-off impulse in the vehicle's own frame.</summary>
    public Vector3 LeapForce = new(0f, 9f, 3f);

    /// <summary>Air steering impulse per physics step at full stick.</summary>
    public float Force = 0.3f;

    /// <summary>
    /// Impulse along world down, whereas LeapForce turns with the vehicle.
    /// </summary>
    public float DownForce = 12f;

    /// <summary>Seconds from take-off to the press-down.</summary>
    public float DownInterval = 0.6f;

    public Vector2 m_shakePower = new(0.6f, 0.6f);
    public float m_shakeTime = 0.4f;
    public float CameraAngle = 60f;
    public float CameraDistance = 40f;
    public float CameraTweenDuration = 0.2f;
    public float CameraResetDuration = 0.2f;

    private Vector3 m_prevPos;

    /// <summary>
    /// Looked up on each use and null when no live camera exists, so the callers' ?. skips the
    /// camera work.
    /// </summary>
    private static GameCamera? Camera => GameCamera.instance.IsAlive() ? GameCamera.instance : null;

    public override void Use()
    {
        m_isWorking = true;
        LeapState = LeapStateEnum.Leap;
        m_vehicleCore?.MoveState?.StopWorking();
        SetTrigger(Start_AnimTriggerStr);
    }

    protected override void OnStop()
    {
        // LeapState is left as it is: the m_isWorking tests already end the air phase, and the
        // next Use sets it again.
        SetGroup(AttackAffectorContainer, false);

        // Covers a stop in mid-air, where Land has not yet given the camera back.
        ResetCamera();
    }

    protected override void OnWorkingAnimEvent(string str)
    {
        switch (str)
        {
            case "Leap":
                SendToAll(LeapCall);
                break;
            case "Attack":
                if (Vfx_Attack.IsAlive())
                {
                    Vfx_Attack.Play();
                }

                if (AttackAffectorContainer.IsAlive())
                {
                    AttackAffectorContainer.SetIsWorkingOneFrame();
                }

                Camera?.CameraShake(m_shakePower, m_shakeTime, isRandom: false);
                break;
            // No timer here ends the skill; landing alone leaves it working until this event.
            case "End":
                SendToAll(StopCall);
                break;
        }
    }

    [RemoteCall]
    public void Leap(MessageInfo info)
    {
        if (FromOwner(info, LeapCall))
        {
            Leap();
        }
    }

    /// <summary>Every client: the take-off; the rider's copy gets the impulse and schedules the press-down.</summary>
    public void Leap()
    {
        if (m_vehicleCore is not { } vehicle)
        {
            return;
        }

        LeapState = LeapStateEnum.Air;
        SetTrigger(Air_AnimTriggerStr);
        vehicle.AlignBodyDirWithTurretDir();
        vehicle.Move(new Vector3(0f, 0.15f, 0f), lookAt: false);
        if (IsMine)
        {
            vehicle.ForceReceivableBody?.AddForce(0, vehicle.Transform.TransformDirection(LeapForce), impulse: true);
        }

        // Seeds the first heading in OnUpdate; a position left from an earlier leap would turn the
        // vehicle the wrong way.
        m_prevPos = vehicle.Transform.Position;
        if (IsMine)
        {
            Camera?.ToMove(CameraAngle, CameraDistance, CameraTweenDuration);

            // Not cancelled by a landing or a stop: the press-down comes at its time in any case.
            InvokeLater(nameof(DownAttack), DownInterval);
        }
    }

    /// <summary>The rider's press-down, <see cref="DownInterval"/> after take-off.</summary>
    public void DownAttack() => m_vehicleCore?.ForceReceivableBody?.AddForce(0, -Vector3.UnitY * DownForce, impulse: true);

    [RemoteCall]
    public void Land(MessageInfo info)
    {
        if (FromOwner(info, LandCall))
        {
            Land();
        }
    }

    public void Land()
    {
        LeapState = LeapStateEnum.None;
        SetTrigger(Land_AnimTriggerStr);
        ResetCamera();
    }

    protected override void OnPhysicsStep()
    {
        if (!m_isWorking || LeapState != LeapStateEnum.Air || !IsMine || m_vehicleCore is not { } vehicle || vehicle.IsGrounded)
        {
            return;
        }

        var input = vehicle.InputSource;
        // A non-zero dir implies a live input, which is what the input! below relies on.
        var dir = vehicle.CanControl && input.IsAlive() ? input.GetDir() : Vector3.Zero;
        if (dir == Vector3.Zero)
        {
            return;
        }

        vehicle.ForceReceivableBody?.AddForce(0, dir * input!.GetMoveDirDistance() * Force, impulse: true);
    }

    protected override void OnUpdate()
    {
        if (!m_isWorking || LeapState != LeapStateEnum.Air || !IsMine || m_vehicleCore is not { } vehicle)
        {
            return;
        }

        // There is no return here, so the heading is still updated in the landing frame.
        if (vehicle.IsGrounded)
        {
            SendToAll(LandCall);
        }

        var position = vehicle.Transform.Position;
        var moved = position - m_prevPos;
        // The limit is 0.1 units per frame, height included.
        if (moved.LengthSquared() >= 0.01f)
        {
            moved.Y = 0f;
            // A purely vertical step such as (0, 0.2, 0) passes the first test (0.04) but flattens
            // to zero, which Normalize would turn into NaN.
            if (moved.LengthSquared() > 1e-8f)
            {
                var heading = Vector3.Normalize(moved);
                vehicle.ShotDir = heading;
                vehicle.Update_LookAt(heading);
            }
        }

        // Moves on even below the limit, so slow steps never add up to a turn.
        m_prevPos = position;
    }

    private void ResetCamera()
    {
        if (IsMine)
        {
            Camera?.ToOriginal(CameraResetDuration);
        }
    }
}
