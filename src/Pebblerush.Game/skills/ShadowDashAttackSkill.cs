using System.Numerics;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Leaves a tumbling decoy, turns its user invisible and able to pass through characters, rushes straight ahead
/// until a wall or prop or its longest distance, and reappears with a blow. The owner's obstacle test decides
/// where the rush ends ("Attack"); a copy whose own test stops it earlier only waits for that call.
/// </summary>
public class ShadowDashAttackSkill : CharacterSkill
{
    private const string AttackCall = "Attack";

    public FakeModel? FakeModel;
    public float FakeModelUpSpeed = 6f;
    public float FakeModelRotSpeed = 8f;
    public GameObjActiveChanger? HideGameObjActiveChanger;
    public AffectorContainer? AffectorContainer;
    public AffectorContainer? Dash_AffectorContainer;
    public ParticleSystem? Vfx_Start;
    public ParticleSystem? Vfx_Dash;
    public ParticleSystem? Vfx_Show;
    public ParticleSystem? Vfx_Attack;
    public ParticleSystem? Vfx_Cat;
    public string Start_AnimTriggerStr = "ShadowDash";
    public string Attack_AnimTriggerStr = "ShadowAttack";
    public float RuvDistance = 7f;
    public float Speed = 18f;
    public float CheckDistance = 0.3f;
    public float DashWait = 0.15f;
    public float AttackWait = 0.1f;

    private Vector3 m_dir;
    private float m_movedDistance;
    private bool m_isDash;
    private int _cachedLayer;
    private int _characterThroughLayer;
    private int _obstacleMask;

    /// <summary>The rush runs.</summary>
    public bool IsDashing => m_isDash;

    /// <summary>Distance covered by the rush.</summary>
    public float MovedDistance => m_movedDistance;

    public override void Use()
    {
        var pm = _charCore!;
        m_isWorking = true;
        m_canBeSkipped = false;
        m_movedDistance = 0f;
        m_isDash = false;
        m_dir = pm._dir;

        // The layer before the skill comes back afterwards; a character's layer does not change while it rushes.
        _cachedLayer = pm.SceneObject.Layer;
        pm.ChangeLayer(_characterThroughLayer);
        SetTrigger(Start_AnimTriggerStr);
    }

    protected override void OnStop()
    {
        // The pending rush start and reappearance would act on an idle character: they go with the skill.
        CancelInvokes();
        m_isDash = false;
        Reappear();
        SetGroup(AffectorContainer, false);
        ShowWeaponInHand(false);
    }

    protected override void OnWorkingAnimEvent(string str)
    {
        switch (str)
        {
            case "Dash_Start":
                Vanish();
                break;
            case "Attack_Start":
                SetGroup(AffectorContainer, true);
                break;
            case "Attack_End":
                SetGroup(AffectorContainer, false);
                break;
            case "Vfx_Attack":
                PlayVfx(Vfx_Attack);
                break;
            case "Show":
                ShowWeaponInHand(true);
                break;
            case "Hide":
                ShowWeaponInHand(false);
                break;
            case "Skip":
                m_canBeSkipped = true;
                break;
            case "End":
                OwnerStop(StopCall, flushed: true);

                break;
        }
    }

    /// <summary>Timed after the vanish: the rush begins.</summary>
    public void StartDash()
    {
        if (!m_isWorking)
        {
            return;
        }

        m_isDash = true;
        PlayVfx(Vfx_Dash);
        SetGroup(Dash_AffectorContainer, true);
        if (IsMine && GameCamera.instance.IsAlive())
        {
            GameCamera.instance.SmoothTime = 0f;
        }
    }

    [RemoteCall]
    public void Attack(MessageInfo info)
    {
        if (FromOwner(info, AttackCall))
        {
            Attack();
        }
    }

    /// <summary>The rush has ended: the blow follows after <see cref="AttackWait"/>. A stopped copy ignores it.</summary>
    public void Attack()
    {
        if (!m_isWorking)
        {
            return;
        }

        m_isDash = false;
        _charCore!._manualSpeed = 0f;
        InvokeLater(nameof(ProcessAttack), AttackWait);
    }

    /// <summary>Timed after the rush: the user reappears with the blow.</summary>
    public void ProcessAttack()
    {
        if (!m_isWorking)
        {
            return;
        }

        SetTrigger(Attack_AnimTriggerStr);
        Reappear();
        PlayVfx(Vfx_Show);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _characterThroughLayer = Layers.NameToLayer("AnotherCharacter");
        _obstacleMask = Layers.GetMask("StaticCollisionObject", "DynamicObject");
    }

    protected override void OnPhysicsStep()
    {
        if (!m_isWorking || !m_isDash || _charCore is not { } pm)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        var d = MathF.Min(Speed * dt, RuvDistance - m_movedDistance);
        var blocked = Physics.SphereCast(pm.ColliderCenterPos, pm.ColliderRadius, m_dir, out _, d + CheckDistance, _obstacleMask, TriggerQuery.Ignore);
        if (!blocked)
        {
            pm._manualSpeed = d / dt;
            m_movedDistance += d;
            if (m_movedDistance < RuvDistance)
            {
                return;
            }
        }

        if (IsMine)
        {
            View!.Call(AttackCall, CallTarget.Others);
            Attack();
        }
        else
        {
            m_isDash = false;
            pm._manualSpeed = 0f;
        }
    }

    private void Vanish()
    {
        var pm = _charCore!;
        pm.SetActiveUI(false);
        PlayVfx(Vfx_Start);
        pm.CharacterModel?.SetVisible(false);
        HideGameObjActiveChanger?.SetActive(false);
        var center = pm.ColliderCenterPos;
        var rotation = pm.BodyRotation;
        if (FakeModel.IsAlive())
        {
            FakeModel.Work(center, rotation, isKinematic: false);
            FakeModel.AddForce(Vector3.UnitY * FakeModelUpSpeed);
            FakeModel.AddTorque(-Vector3.Transform(Vector3.UnitX, rotation) * FakeModelRotSpeed);
        }

        if (Vfx_Cat.IsAlive())
        {
            var tr = Vfx_Cat.Transform;
            tr.SetParent(null, keepWorldPose: true);
            tr.SetPositionAndRotation(new Vector3(center.X, tr.Position.Y, center.Z), rotation);
            Vfx_Cat.Play();
        }

        pm.CharacterEffector?.HideAllEffect();
        InvokeLater(nameof(StartDash), DashWait);
    }

    /// <summary>Everything the vanish and the rush changed on the user, given back.</summary>
    private void Reappear()
    {
        var pm = _charCore!;
        if (IsMine && GameCamera.instance.IsAlive())
        {
            GameCamera.instance.SmoothTime = GameCamera.instance.OriginalSmoothTime;
        }

        pm.SetActiveUI(true);
        pm.CharacterModel?.SetVisible(true);
        if (pm.SceneObject.Layer == _characterThroughLayer)
        {
            pm.ChangeLayer(_cachedLayer);
        }

        SetGroup(Dash_AffectorContainer, false);
        HideGameObjActiveChanger?.SetActive(true);
        StopVfx(Vfx_Dash);
        pm.CharacterEffector?.ShowAllEffect();
    }
}
