using System.Numerics;
using Pebblerush.Engine;

/// <summary>
/// A test driver for navigation-mesh movement: keys and mouse clicks steer a navigation agent toward a target, and
/// an action pulse runs while the target is within the first skill's range. Nothing creates it.
/// </summary>
public class TestPlayer : Behaviour
{
    public NavAgent? agent;
    public Transform? Target;
    public float GoalPosDistance = 0.5f;
    public bool CanAttack;
    public bool m_isActionBtnDown;
    public bool m_isActionBtnUp;
    public float Skill_1_Range = 3f;
    public float Skill_2_Range = 20f;
    public float Skill_3_Range = 30f;
    public bool CheckDirVec;
    public bool MenualMove;
    public float menualSpeed = 6f;
    public Vector3 ShotDir;

    private readonly NavPath _path = new();

    /// <summary>The flat direction toward the second corner of the path to the target; zero without a target, within range or near the corner.</summary>
    public Vector3 GetDir()
    {
        if (Target is not { } target || !target.IsAlive() || CheckAttackRange() || agent is not { } navigation)
        {
            return Vector3.Zero;
        }

        if (!navigation.CalculatePath(target.Position, _path) || _path.CornerCount <= 1)
        {
            return Vector3.Zero;
        }

        navigation.Warp(Transform.Position);
        navigation.SetPath(_path);
        var corner = _path.Corners[1];
        if (Vector3.Distance(Transform.Position, corner) < GoalPosDistance)
        {
            return Vector3.Zero;
        }

        return Flat(corner - Transform.Position);
    }

    /// <summary>The flat direction to the target, kept in <see cref="ShotDir"/>; zero without a target.</summary>
    public Vector3 GetShotDir()
    {
        if (Target is not { } target || !target.IsAlive())
        {
            return Vector3.Zero;
        }

        ShotDir = Flat(target.Position - Transform.Position);
        return ShotDir;
    }

    public bool GetActionButtonDown() => m_isActionBtnDown;

    public bool GetActionButtonUp() => m_isActionBtnUp;

    /// <summary>True once when the agent stands on a jump link, which it then completes.</summary>
    public bool GetJumpBtnClick()
    {
        if (agent is not { IsOnOffMeshLink: true } navigation || navigation.CurrentOffMeshLinkData.Area != NavLink.JumpArea)
        {
            return false;
        }

        navigation.Warp(navigation.CurrentOffMeshLinkData.End);
        return true;
    }

    /// <summary>One step of the action pulse: none, down, up, none again while in range; both cleared out of range.</summary>
    public void PlayAttack()
    {
        if (!CheckAttackRange())
        {
            m_isActionBtnDown = false;
            m_isActionBtnUp = false;
        }
        else if (m_isActionBtnDown)
        {
            m_isActionBtnDown = false;
            m_isActionBtnUp = true;
        }
        else if (m_isActionBtnUp)
        {
            m_isActionBtnUp = false;
        }
        else
        {
            m_isActionBtnDown = true;
        }
    }

    public void PlayMenualMove()
    {
        if (MenualMove)
        {
            Transform.Position += GetDir() * menualSpeed * Time.DeltaTime;
        }
    }

    /// <summary>True when the target is nearer than the first skill's range.</summary>
    public bool CheckAttackRange() => Target is { } target && target.IsAlive() && Vector3.Distance(Transform.Position, target.Position) < Skill_1_Range;

    // The engine draws no debug lines headless.
    public void DrawShotDir()
    {
    }

    /// <summary>Adds a navigation agent to this object and keeps it.</summary>
    public void SetNavMeshAgent() => agent = SceneObject.AddComponent<NavAgent>();

    protected override void OnCreate()
    {
        agent = GetComponent<NavAgent>();
        SetAgentUpdates(false);
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyUp(Key.Z))
        {
            SetAgentUpdates(false);
        }
        else if (Input.GetKeyUp(Key.X))
        {
            SetAgentUpdates(true);
        }
        else if (Input.GetKeyUp(Key.C) && Target.IsAlive() && agent is { } navigation)
        {
            navigation.SetDestination(Target.Position);
        }

        if (Input.GetMouseButtonUp(0) && PointerHit() is { } clicked)
        {
            agent?.SetDestination(clicked.Point);
        }

        if (Input.GetMouseButtonUp(1) && PointerHit() is { } aimed && agent is { } mesh
            && Navigation.Raycast(Transform.Position, aimed.Collider.Transform.Position, out _, mesh.AreaMask))
        {
            // The navigation hit names no area here; the agent's mask is what the ray was cast with.
            Log.Error(mesh.AreaMask.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        DrawShotDir();
        PlayAttack();
        PlayMenualMove();
    }

    private void SetAgentUpdates(bool on)
    {
        if (agent.IsAlive())
        {
            agent.UpdatePosition = on;
            agent.UpdateRotation = on;
            agent.UpdateUpAxis = on;
        }
    }

    private static RaycastHit? PointerHit()
    {
        if (Camera.Main is not { } camera)
        {
            return null;
        }

        var ray = camera.ScreenPointToRay(new Vector3(Input.MousePosition, 0f));
        return Physics.Raycast(ray.Origin, ray.Direction, out var hit) ? hit : null;
    }

    private static Vector3 Flat(Vector3 direction)
    {
        direction.Y = 0f;
        return direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.Zero;
    }
}
