using System.Numerics;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A bot's brain: it reads enemies, hazards and its own charge and answers its input source with a steering
/// direction, the action button, an aim and jumps. Every client gives a bot a brain, but only the owner's decides:
/// its answers reach the others as the character's ordinary calls. Its draws come from its own sequence of the
/// shared generator (room seed plus in-match id), so they never shift the match's shared draws.
/// </summary>
public class AIController : Behaviour
{
    private AICharacter? m_aiCharacterData;
    private AIAction m_currentState = AIAction.None;
    private float m_currentStateLifeTime;
    private PlayerManager? m_charCore;
    private TargetManager? m_targetMnaager;
    public float m_stopDistance = 0.5f;
    private NavAgent? m_navAgent;
    internal Transform? m_enemy;
    public float m_skill_1_Range = 3f;
    public float m_skill_2_Range = 5f;
    public float m_skill_3_Range = 7f;
    internal HPAffector? m_evasionTarget;
    public float m_evasionRange = 5f;
    public bool m_drawLine;
    private readonly Dictionary<AIAction, AIActionBase> m_actionScripts = [];
    private Vector3 m_moveDirectionVector;
    private Vector3 m_evasionDirectionVector;
    private bool m_isActionBtnDown;
    private bool m_isActionBtnState;
    private bool m_isActionBtnUp;
    public float m_attackDelay_StartRange = 2f;
    public float m_attackDelay_EndRange = 4f;
    private float m_attackDelayTimer;
    private RandomState m_random;
    private readonly List<PlayerManager> m_enemies = [];
    private readonly List<HPAffector> m_volumes = [];

    public PlayerManager? CharCore => m_charCore;

    public TargetManager? TargetManager => m_targetMnaager;

    public NavAgent? NavAgent => m_navAgent;

    public AIAction CurrentState => m_currentState;

    public float AttackDelayTimer => m_attackDelayTimer;

    public Transform? Enemy => m_enemy;

    public HPAffector? EvasionTarget => m_evasionTarget;

    public void Init(PlayerManager charCore, TargetManager? targetMnaager)
    {
        ArgumentNullException.ThrowIfNull(charCore);
        m_charCore = charCore;
        m_targetMnaager = targetMnaager;
        m_random = SeededRandom.Seed(SeededRandom.SeedFor(charCore.PuppetId));
        m_navAgent = SceneObject.GetComponent<NavAgent>() ?? SceneObject.AddComponent<NavAgent>();
        m_navAgent.UpdatePosition = false;
        m_navAgent.UpdateRotation = false;
        m_navAgent.UpdateUpAxis = false;
        var table = TableManager.Instance.GetTableClass<AICharacterDataAsset>();
        var type = charCore.OwnerPuppet?.CharacterType ?? default;
        m_aiCharacterData = table?.GetAICharacterData(type);
        if (m_aiCharacterData is not null)
        {
            m_skill_1_Range = m_aiCharacterData.Skill_1_Range;
            m_skill_2_Range = m_aiCharacterData.Skill_2_Range;
            m_skill_3_Range = m_aiCharacterData.Skill_3_Range;
        }

        AddActionScript<AIMove>(AIAction.Move);
        AddActionScript<AIRoam>(AIAction.Roam);
        AddActionScript<AIAttack>(AIAction.Attack);
        AddActionScript<AIEvasion>(AIAction.Evasion);
        AddActionScript<AIEscape>(AIAction.Escape);
        AddActionScript<AIFindItem>(AIAction.FindItem);

        // The actions without steering of their own (None, Still) get the standing script here, not at their first
        // pick deep in the match, where the script and the table's growth would be made in a frame.
        foreach (var action in Enum.GetValues<AIAction>())
        {
            GetActionScript(action);
        }
    }

    public void AddActionScript<T>(AIAction aiaction)
        where T : AIActionBase, new()
    {
        if (!m_actionScripts.ContainsKey(aiaction))
        {
            var script = new T();
            script.Init(this);
            m_actionScripts[aiaction] = script;
        }
    }

    public AIActionBase GetActionScript(AIAction aiaction)
    {
        if (!m_actionScripts.TryGetValue(aiaction, out var script))
        {
            script = aiaction switch
            {
                AIAction.Move => new AIMove(),
                AIAction.Roam => new AIRoam(),
                AIAction.Attack => new AIAttack(),
                AIAction.Escape => new AIEscape(),
                AIAction.Evasion => new AIEvasion(),
                AIAction.FindItem => new AIFindItem(),
                _ => new AIActionBase(),
            };
            script.Init(this);
            m_actionScripts[aiaction] = script;
        }

        return script;
    }

    public T? GetActionScript<T>(AIAction aiaction)
        where T : AIActionBase => GetActionScript(aiaction) as T;

    public Vector3 GetDir() => m_evasionDirectionVector != Vector3.Zero ? m_evasionDirectionVector : m_moveDirectionVector;

    public bool GetActionButtonDown() => m_isActionBtnDown;

    public bool GetActionButtonState() => m_isActionBtnState;

    public bool GetActionButtonUp() => m_isActionBtnUp;

    /// <summary>The ground direction to the enemy; zero without one, and zero (not NaN) when it stands right above or below.</summary>
    public Vector3 GetShotDir() => m_enemy.IsAlive() ? AIActionBase.GroundDirection(Transform.Position, m_enemy.Position) : Vector3.Zero;

    public bool GetJumpBtnClick()
    {
        if (!m_navAgent.IsAlive() || !m_navAgent.IsOnOffMeshLink)
        {
            return false;
        }

        var link = m_navAgent.CurrentOffMeshLinkData.Link;
        return link.IsAlive() && link.Area == NavLink.JumpArea;
    }

    /// <summary>An int in [min, max) from the bot's own sequence.</summary>
    internal int RandomRange(int min, int max) => SeededRandom.Range(ref m_random, min, max);

    protected override void OnUpdate()
    {
        // Frozen while dead or in the air; only the owner's brain decides.
        if (!m_charCore.IsAlive() || m_charCore.IsDead || !m_charCore.IsGrounded || !m_charCore.IsMine)
        {
            return;
        }

        SetState();
    }

    private void SetState()
    {
        if (CheckEvasionState())
        {
            m_evasionDirectionVector = Flat(GetActionScript(AIAction.Evasion).GetDirectionVector());
            HoldButton();
            return;
        }

        m_enemy = null;
        m_moveDirectionVector = Vector3.Zero;
        m_evasionDirectionVector = Vector3.Zero;
        var now = Time.GameTime;
        var release = false;
        if (now > m_attackDelayTimer)
        {
            SetTargetEnemy();
            release = m_enemy is not null && CheckAttackState() && m_isActionBtnDown && !m_isActionBtnUp;
        }

        if (release)
        {
            m_isActionBtnDown = false;
            m_isActionBtnState = false;
            m_isActionBtnUp = true;
            m_attackDelayTimer = now + SeededRandom.Range(ref m_random, m_attackDelay_StartRange, m_attackDelay_EndRange);
        }
        else
        {
            HoldButton();
        }

        SetCurrentAction(now);
        var steering = m_currentState switch
        {
            AIAction.Attack => AIAction.Move,
            AIAction.Escape => AIAction.Escape,
            _ => AIAction.FindItem,
        };
        m_moveDirectionVector = Flat(GetActionScript(steering).GetDirectionVector());
    }

    private void HoldButton()
    {
        m_isActionBtnDown = true;
        m_isActionBtnState = true;
        m_isActionBtnUp = false;
    }

    // Only the nearest volume (by position) is measured against its collider's bounds.
    private bool CheckEvasionState()
    {
        if (m_targetMnaager is null)
        {
            return false;
        }

        m_targetMnaager.GetAllEvasionObject(m_charCore, m_volumes);
        var position = Transform.Position;
        HPAffector? nearest = null;
        var nearestDistance = float.MaxValue;
        foreach (var volume in m_volumes)
        {
            if (!volume.IsAlive())
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(position, volume.Transform.Position);
            if (distance < nearestDistance)
            {
                nearest = volume;
                nearestDistance = distance;
            }
        }

        m_volumes.Clear();
        var colliders = nearest?.ColliderContainer?.ColliderList;
        if (nearest is null || colliders is null || colliders.Count == 0 || !colliders[0].IsAlive())
        {
            return false;
        }

        var closest = colliders[0].Bounds.ClosestPoint(position);
        if (Vector3.Distance(closest, position) < m_evasionRange)
        {
            m_evasionTarget = nearest;
            return true;
        }

        return false;
    }

    private void SetTargetEnemy()
    {
        if (m_targetMnaager is null || m_charCore is null)
        {
            return;
        }

        m_targetMnaager.GetEnemyTarget(m_charCore, m_enemies);
        var position = Transform.Position;
        var nearestDistance = float.MaxValue;
        foreach (var enemy in m_enemies)
        {
            if (enemy.IsDead || enemy.IsHiding)
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(position, enemy.Transform.Position);
            if (distance < nearestDistance)
            {
                m_enemy = enemy.Transform;
                nearestDistance = distance;
            }
        }

        m_enemies.Clear();
    }

    private bool CheckAttackState()
    {
        var distance = Vector3.Distance(Transform.Position, m_enemy!.Position);
        if (distance < m_skill_1_Range)
        {
            return true;
        }

        var gauges = m_charCore!.GetGaugeCount();
        return gauges >= 2 ? distance < m_skill_3_Range : gauges == 1 && distance < m_skill_2_Range;
    }

    private void SetCurrentAction(float now)
    {
        if (m_aiCharacterData is null || now <= m_currentStateLifeTime)
        {
            return;
        }

        var select = m_enemy is null ? m_aiCharacterData.NoneEnemyAction : m_aiCharacterData.SearchedEnemyState;
        SharedRandom.State = m_random;
        var state = m_aiCharacterData.GetSelectRandomState(select);
        m_random = SharedRandom.State;
        if (state is null)
        {
            return;
        }

        GetActionScript(m_currentState).DoAction();
        m_currentState = state.Action;
        m_currentStateLifeTime = now + state.StateDuration;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
