using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Digs the user under the ground (hidden, in the ghost layer, steerable) until the dig time, the owner's button
/// or the "Dig_End" event, then bursts out with an attack. The owner's animation decides the phases: its events
/// are relayed. The hide count is shared with the bushes, so the skill holds at most one entry.
/// </summary>
public class DigSkill : CharacterSkill
{
    private const string PlayDigCall = "PlayDig";
    private const string AttackCall = "RPC_Attack";

    public string Dig_AnimTriggerStr = "Dig";
    public string Attack_AnimTriggerStr = "DigAttack";
    public float Duration = 3f;
    public AffectorContainer? DigAffectorContainer;
    public ParticleSystem? Vfx_Dig;
    public float DigDuration = 1.5f;
    public float DigSpeed = 300f;
    public float RotationSpeed = 4f;
    public AffectorContainer? AttackAffectorContainer;
    public ParticleSystem? Vfx_Attack;
    public float AttackDuration = 0.6f;

    private float m_endTime;
    private bool m_playDig;
    private float m_DigEndTime;
    private Vector3 m_targetDir;
    private int _cachedLayer;
    private int _ghostLayer;
    private bool _userHidden;

    /// <summary>The user is under the ground.</summary>
    public bool IsDigging => m_playDig;

    public DigSkill()
        : base(relaysAnimEvents: true)
    {
    }

    public override void Use()
    {
        m_isWorking = true;
        m_playDig = false;
        SetTrigger(Dig_AnimTriggerStr);
        m_endTime = Time.FixedTime + Duration;
        m_targetDir = _charCore!._dir;
        _cachedLayer = _charCore.SceneObject.Layer;
        _charCore._useManualfriction = false;
    }

    protected override void OnStop()
    {
        m_playDig = false;
        Surface();
        ReleaseDrive();
        StopVfx(Vfx_Dig);
        StopVfx(Vfx_Attack);
        SetGroup(DigAffectorContainer, false);
        SetGroup(AttackAffectorContainer, false);
    }

    protected override void OnWorkingAnimEvent(string str)
    {
        switch (str)
        {
            case "Vfx_Dig":
                PlayVfx(Vfx_Dig);
                break;
            case "Dig_Start":
                if (IsMine)
                {
                    View!.Call(PlayDigCall, CallTarget.Others);
                    PlayDig();
                }

                break;
            case "Dig_End":
                StopVfx(Vfx_Dig);
                SetGroup(DigAffectorContainer, false);
                break;
            case "Vfx_Attack":
                PlayVfx(Vfx_Attack);
                break;
            case "Attack_Start":
                SetGroup(AttackAffectorContainer, true);
                break;
            case "Attack_End":
                SetGroup(AttackAffectorContainer, false);
                break;
        }
    }

    [RemoteCall]
    public void PlayDig(MessageInfo info)
    {
        if (FromOwner(info, PlayDigCall))
        {
            PlayDig();
        }
    }

    /// <summary>Under the ground: hidden, in the ghost layer, the dig group on, until the dig time.</summary>
    public void PlayDig()
    {
        if (!m_isWorking || _charCore is not { } pm)
        {
            return;
        }

        m_playDig = true;
        SetGroup(DigAffectorContainer, true);
        pm.SetShadowActive(false);
        pm.ChangeLayer(_ghostLayer);
        if (!_userHidden)
        {
            _userHidden = true;
            pm.EnterHIdeArea();
        }

        pm.SetArrowActive(false);
        m_DigEndTime = Time.FixedTime + DigDuration;
    }

    [RemoteCall]
    public void RPC_Attack(MessageInfo info)
    {
        if (FromOwner(info, AttackCall))
        {
            RPC_Attack();
        }
    }

    /// <summary>The burst out of the ground. A stopped copy ignores it, so a late call shows nobody.</summary>
    public void RPC_Attack()
    {
        if (!m_isWorking || _charCore is not { } pm)
        {
            return;
        }

        m_playDig = false;
        pm._manualSpeed = 0f;
        SetTrigger(Attack_AnimTriggerStr);
        Surface();
        m_endTime = Time.FixedTime + AttackDuration;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _ghostLayer = Layers.NameToLayer("GhostCharacter");
    }

    protected override void OnUpdate()
    {
        if (!m_isWorking || _charCore is not { } pm)
        {
            return;
        }

        var now = Time.FixedTime;
        if (now >= m_endTime)
        {
            OwnerStop(StopCall, flushed: false);

            return;
        }

        if (!m_playDig)
        {
            return;
        }

        if (IsMine)
        {
            if (pm.InputSource.IsAlive() && pm.InputSource.GetActionButtonDown())
            {
                m_DigEndTime = now;
            }

            if (now >= m_DigEndTime)
            {
                View!.Call(AttackCall, CallTarget.Others);
                RPC_Attack();
                return;
            }

            Steer(ref m_targetDir, RotationSpeed);
        }
        else if (now >= m_DigEndTime)
        {
            // Keeps its last speed until the owner's burst arrives.
            return;
        }

        pm._manualSpeed = DigSpeed * Time.FixedDeltaTime;
    }

    /// <summary>Back on the surface: the layer before the dig, shadow and arrow, and the hide entry given back.</summary>
    private void Surface()
    {
        if (_charCore is not { } pm)
        {
            return;
        }

        if (pm.SceneObject.Layer == _ghostLayer)
        {
            pm.ChangeLayer(_cachedLayer);
        }

        pm.SetShadowActive(true);
        pm.SetArrowActive(true);
        if (_userHidden)
        {
            _userHidden = false;
            pm.ExitHideArea();
        }
    }
}
