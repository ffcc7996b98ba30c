using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The robot's volley: at each launcher event the rider names the first free bomb of the pool, and every client
/// fires that bomb from the left or right launcher; the rider's copy gives it its impulse and streams its flight.
/// The skill itself ends on each client after its own frame-clock duration, without a message.
/// </summary>
public class RobotBombSkill : VehicleSkill
{
    private const string ShootLeftCall = "Shoot_Left";
    private const string ShootRightCall = "Shoot_Right";

    public float Duration = 1.2f;
    public string Start_AnimTriggerStr = "RobotBomb";
    public Transform? Left_Aim_Tr;
    public Transform? Right_Aim_Tr;

    /// <summary>Degrees added to a launcher's rotation for the bomb's start pose.</summary>
    public Vector3 RotationOffset;

    public float Power = 9f;
    public Vector3 TorqueDir = Vector3.UnitX;
    public float Torque = 2f;
    public ParticleSystem? VFX_BombSmoke_L;
    public ParticleSystem? VFX_BombSmoke_R;

    private GameObjectPool? m_bombPool;
    private float m_endTime;
    private Action<RobotBomb>? _onEndUse;

    public GameObjectPool? BombPool => m_bombPool;

    public override void Use()
    {
        m_isWorking = true;
        m_canBeSkipped = false;
        if (m_vehicleCore?.MoveState is { IsWorking: false } move)
        {
            move.StartWorking(VehicleMoveState.StateEnum.None);
        }

        SetTrigger(Start_AnimTriggerStr);
        m_endTime = Time.GameTime + Duration;
    }

    protected override void OnStop()
    {

    }

    protected override void OnWorkingAnimEvent(string str)
    {
        if (!IsMine)
        {
            return;
        }

        var call = str switch
        {
            "Shoot_L" => ShootLeftCall,
            "Shoot_R" => ShootRightCall,
            _ => null,
        };
        if (call is not null)
        {
            View!.RPC_Now(call, CallTarget.All, m_bombPool.IsAlive() ? m_bombPool.PeekPhotonViewID() : -1);
        }
    }

    [RemoteCall]
    public void Shoot_Left(int viewID, MessageInfo info)
    {
        if (FromOwner(info, ShootLeftCall))
        {
            Shoot(viewID, Left_Aim_Tr, VFX_BombSmoke_L);
        }
    }

    [RemoteCall]
    public void Shoot_Right(int viewID, MessageInfo info)
    {
        if (FromOwner(info, ShootRightCall))
        {
            Shoot(viewID, Right_Aim_Tr, VFX_BombSmoke_R);
        }
    }

    /// <summary>Every client: the bomb goes back to the pool once it has exploded.</summary>
    public void OnEndUse(RobotBomb bomb)
    {
        ArgumentNullException.ThrowIfNull(bomb);
        PooledLaunch.Return(bomb.SceneObject);
    }

    protected override void OnStart()
    {
        m_bombPool = SceneObject.GetComponentInChildren<GameObjectPool>(includeInactive: true);
        if (!m_bombPool.IsAlive())
        {
            return;
        }

        foreach (var pooled in m_bombPool.GameObjLists)
        {
            if (pooled.GetComponent<RobotBomb>() is { } bomb)
            {
                bomb.OnEndUseCall += _onEndUse ??= OnEndUse;
            }
        }
    }

    protected override void OnUpdate()
    {
        if (m_isWorking && Time.GameTime >= m_endTime)
        {
            Stop();
        }
    }

    private void Shoot(int viewID, Transform? launcher, ParticleSystem? smoke)
    {
        // A bomb this client's pool does not hold (an empty pool sent -1, or it is still out here) fires nothing.
        if (PooledLaunch.Take<RobotBomb>(m_bombPool, viewID) is not { } bomb || launcher is null)
        {
            return;
        }

        var pos = launcher.Position;
        var rot = launcher.Rotation * Rotations.Euler(RotationOffset.X, RotationOffset.Y, RotationOffset.Z);
        bomb.Transform.SetPositionAndRotation(pos, rot);
        bomb.TransformView?.Init(pos, rot, Vector3.One, Vector3.Zero, 0f);
        bomb.Use(m_vehicleCore?.Rider);
        if (IsMine && bomb.Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.AddForce(launcher.Forward * Power, ForceMode.Impulse);
            var spin = TorqueDir.LengthSquared() > 0f ? Vector3.Normalize(TorqueDir) : Vector3.Zero;
            body.AddTorque(launcher.TransformDirection(spin) * Torque, ForceMode.Impulse);
        }

        if (smoke.IsAlive())
        {
            smoke.Transform.SetParent(null);
            smoke.Transform.SetPositionAndRotation(launcher.Position, launcher.Rotation);
            smoke.Play();
        }
    }
}
