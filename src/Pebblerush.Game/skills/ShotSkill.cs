using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Fires one pooled core from each launch anchor at the animation's "Shoot", on every client with the same cores:
/// the owner names them by view id and sends its pose with them, so every client fires from the owner's pose at
/// the event. Which cores fly is set by the pools of the template.
/// </summary>
public class ShotSkill : CharacterSkill
{
    /// <summary>A shot that does not name one core per pool.</summary>
    public static readonly RefusalCause CoresNotOnePerPool = new(nameof(ShotSkill) + " " + ShootCall + " not naming one core per pool");

    private const string ShootCall = "Shoot";

    public string Start_AnimTriggerStr = "Shot";
    public Transform?[] DirAndPosTrs = [];
    public GameObjectPool?[] ProjectilePools = [];
    public float Duration = 1f;
    public bool HideWeaponA;
    public bool HideWeaponB;
    public string SFX_Shoot = string.Empty;
    public Transform? FX_Shoot;
    public bool UseDirection;

    /// <summary>Radians per second.</summary>
    public float RotationSpeed = 4f;

    private float m_EndTime;

    // Ids travel as 32-bit ints: the master's actor number × 1000 passes 16 bits from actor 33 on.
    private int[] m_viewIDs = [];
    private Vector3 m_targetDir;
    private OnStateEnd? _onStateEnd;

    public ShotSkill()
        : base(pausedWhileStopped: true)
    {
    }

    public override void Use()
    {
        SetWorking(true);
        m_canBeSkipped = false;
        m_targetDir = Vector3.Zero;
        SetTrigger(Start_AnimTriggerStr);
        m_EndTime = Time.FixedTime + Duration;
    }

    protected override void OnStop()
    {
        m_canBeSkipped = true;
        SetWeaponsActive(HideWeaponA, HideWeaponB, true);
    }

    protected override void OnWorkingAnimEvent(string str)
    {
        if (_charCore is not { } pm)
        {
            return;
        }

        if (str == "Shoot")
        {
            if (!IsMine)
            {
                return;
            }

            PooledLaunch.PeekViewIds(ProjectilePools, m_viewIDs);
            var pose = Util.ConvertStandUpMovementToLongBytePack(pm.BodyPosition, pm.BodyRotation);
            View!.Call(ShootCall, CallTarget.All, m_viewIDs, pose);
        }
        else if (str is "End" or "Move")
        {
            if (IsMine)
            {
                pm.BasicMoveState?.Start_Working(BasicMoveState.StateEnum.Idle);
            }
        }
    }

    [RemoteCall]
    public void Shoot(int[] viewIDs, long standUpMovementBytePack, MessageInfo info)
    {
        if (!FromOwner(info, ShootCall))
        {
            return;
        }

        if (!PooledLaunch.FitsPools(viewIDs, ProjectilePools))
        {
            Client.Refusals.Count(CoresNotOnePerPool);
            return;
        }

        var pm = _charCore!;
        var pos = Util.UnpackStandUpMovementToPos(standUpMovementBytePack);
        var rot = Util.UnpackStandUpMovementToRot(standUpMovementBytePack);
        pm.Add_MovementContext(pm.SentTimeOf(info), pos, rot);
        pm.Teleport(pos, rot);
        SetWeaponsActive(HideWeaponA, HideWeaponB, false);
        if (FX_Shoot.IsAlive())
        {
            FX_Shoot.SceneObject.SetActive(true);
            SkillEvents.Replay(FX_Shoot.SceneObject);
        }

        for (var i = 0; i < ProjectilePools.Length; i++)
        {
            PooledLaunch.LaunchCore(ProjectilePools[i], viewIDs[i], i < DirAndPosTrs.Length ? DirAndPosTrs[i] : null);
        }

        SkillEvents.PlayFollowing(SFX_Shoot, Transform);
    }

    /// <summary>Every core that ends goes back to its pool.</summary>
    public void OnStateEnd(IState iState) => PooledLaunch.Return(iState);

    protected override void OnStart()
    {
        PooledLaunch.SubscribeCoreEnds(ProjectilePools, _onStateEnd ??= OnStateEnd);
        m_viewIDs = new int[ProjectilePools.Length];
        if (FX_Shoot.IsAlive())
        {
            FX_Shoot.SceneObject.SetActive(false);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!m_isWorking || !IsMine || _charCore is null)
        {
            return;
        }

        if (Time.FixedTime >= m_EndTime)
        {
            View!.RPC_Now(StopCall, CallTarget.All);
            return;
        }

        if (UseDirection)
        {
            Steer(ref m_targetDir, RotationSpeed);
        }
    }
}
