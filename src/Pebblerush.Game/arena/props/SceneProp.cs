using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A networked prop of the map: a crate that breaks after its hits, drops a seeded item and comes back at one shared
/// moment, or the football that characters grab, kick and shoot. Confirmed hits reach every client through the damage
/// receiver's server-ordered call, so every client runs the prop's life in the same order; the view's owner (the
/// master at first, later the last human holder) decides falls, respawns and the end of a throw.
/// </summary>
public class SceneProp : NetworkBehaviour
{
    private const string OnFallCall = "OnFall";
    private const string QueueRespawnCall = "RPC_QueueRespawn";
    private const string StopCall = "Stop";

    private Ownership? _ownership;

    // The owner of the view when the prop was last thrown: the one client that ends that throw with "Stop".
    private int _thrownBy = -1;

    public bool InteractiveOnStart = true;
    public bool IsNoDamage;
    public bool IsExplode;
    public bool IsSpawnItem;
    public int HP = 3;
    private int m_cachedHp;
    public float RespawnInterval = 10f;
    public ParticleSystem? VFX_Hit;
    public ParticleSystem? VFX_Break;
    public SceneItem? NoDamageItem;
    public SceneItem? DoubleDamageItem;
    public SceneItem? SpeedUpItem;
    public SceneItem? HealItem;
    public SceneItem? StaminaFullItem;
    public SceneItem? ChargingUpItem;
    public GameObjActiveChanger? GameObjActiveChanger;
    private RandomState randomState;
    private Vector3 m_originPos;
    private Quaternion m_originRot = Quaternion.Identity;
    private AffectorContainer? m_affectorContainer;
    public AffectorContainer? ThrowAffectorContainer;
    private PlayerManager? _ownerCharCore;
    private bool _isThrown;
    private PhysicalThing? _motor;
    private Animator? _anim;

    [NonSerialized]
    public bool IsDribble;

    public VelocityEffect? ShootVelocityEffect;

    [NonSerialized]
    public int CurTouchPuppetId;

    [NonSerialized]
    public int PrevTouchPuppetId;

    public ParticleSystem? Kick_Vfx;
    public ParticleSystem? Shoot_Vfx;
    public Template? CircularMark_Pref;
    public Transform? Pivot_Tr;

    private CircularMarkEffect? _circularMark;
    private RigidBody? _rb;
    private Collider? _collider;
    private Collider[] _colliders = [];
    private SceneObject? _shadow;
    private readonly PropFall _fall = new();
    private OnAffectDelegate? _onAffect;

    public Ownership Ownership => _ownership ??= GetComponent<Ownership>() ?? SceneObject.AddComponent<Ownership>();

    public RigidBody? Rb => _rb;

    public bool IsDead => HP <= 0;

    public bool IsThrown => _isThrown;

    public PhysicalThing? Motor => _motor;

    public CircularMarkEffect? CircularMark => _circularMark;

    // The motor is switched only while its component is enabled, as the template may turn it off.
    private bool MotorUsable => _motor.IsAlive() && _motor.Enabled;

    public void SetInteractive(bool isInteractive)
    {
        if (_rb.IsAlive())
        {
            _rb.IsKinematic = !isInteractive;
        }

        if (MotorUsable)
        {
            if (isInteractive)
            {
                _motor!.Work();
            }
            else
            {
                _motor!.Stop();
            }
        }
    }

    public void SetVisible(bool isVisible)
    {
        GameObjActiveChanger?.SetActive(isVisible);
        SetCollidersEnabled(isVisible);

        if (_shadow.IsAlive())
        {
            _shadow.SetActive(isVisible);
        }

        if (_circularMark.IsAlive())
        {
            _circularMark.SceneObject.SetActive(isVisible);
        }
    }

    public void SetPosAndRot(Vector3 pos, Quaternion rot)
    {
        if (MotorUsable)
        {
            _motor!.Teleport(pos, rot);
            _motor.ResetAllVelocity();
            return;
        }

        // Without its motor the prop is still put back, or a ball reset in a goal would score again.
        Transform.SetPositionAndRotation(pos, rot);
    }

    public void ResetPosAndRot() => SetPosAndRot(m_originPos, m_originRot);

    /// <summary>On the client that owns the prop's view: puts it back at its origin on every client, as a fall does.</summary>
    public void SendBackToOrigin()
    {
        if (View is { IsMine: true } view)
        {
            view.Call(OnFallCall, CallTarget.All);
        }
    }

    public void AddForceAndTorque(Vector3 force, Vector3 torque) => _motor?.AddForce(0, force, isImpulse: true);

    /// <summary>One confirmed hit: every hit costs exactly one point, whatever it carries.</summary>
    public void OnDamageUnityEvent(int grade, int damage, int photonViewID)
    {
        if (HP <= 0)
        {
            return;
        }

        var attackerView = Client.FindView(photonViewID);
        var hitBox = attackerView.IsAlive() ? attackerView.GetComponent<HPAffector>() : null;
        if (hitBox.IsAlive() && hitBox.CharCore.IsAlive() && hitBox.CharCore.OwnerPuppet is { } attacker)
        {
            Touch(attacker.InGameID);
        }

        if (!IsNoDamage)
        {
            HP = Math.Max(HP - 1, 0);
        }

        // An attacker whose view is gone still costs its point; the effect then shows at the prop.
        PropFall.PlayHit(VFX_Hit, _collider, attackerView, Transform.Position);

        if (HP <= 0)
        {
            OnDead();
        }
    }

    public void OnGrabbed(int puppetId)
    {
        // A grab ends a throw as "Stop" does, on every client at one point of the server's order: the thrower's
        // "Stop" may only arrive after it, from a client that no longer holds the ball's view.
        _isThrown = false;
        ThrowAffectorContainer?.SetIsWorking(false);
        _ownerCharCore = PlayerInfo.Find(puppetId)?.CharCore;
        Touch(puppetId);
        if (_rb.IsAlive())
        {
            _rb.IsKinematic = true;
        }

        if (MotorUsable)
        {
            _motor!.Stop();
        }

        _circularMark?.SetWork(false);
        OnIdle();
    }

    public void OnIdle()
    {
        if (IsDribble)
        {
            IsDribble = false;
            SetTrigger("Idle");
        }
    }

    public void OnDribble()
    {
        if (!IsDribble)
        {
            IsDribble = true;
            SetTrigger("Dribble");
        }
    }

    public void OnThrown(bool isShoot)
    {
        _isThrown = true;
        _thrownBy = View?.OwnerActorNumber ?? 0;
        OnMiss();

        // Nothing else arms the throw hit boxes and "Stop" disarms them, so a throw arms them or no later kick hits.
        ThrowAffectorContainer?.SetIsWorking(true);
        if (isShoot)
        {
            ShootVelocityEffect?.SetWork(true);
            Shoot_Vfx?.Play();
        }
        else
        {
            Kick_Vfx?.Play();
        }
    }

    public void OnMiss()
    {
        _ownerCharCore = null;
        if (_rb.IsAlive())
        {
            _rb.IsKinematic = false;
        }

        if (MotorUsable)
        {
            _motor!.Work();
        }

        OnNone();
    }

    public void OnAffect(int viewID)
    {
        if (View is not { } view || !view.IsMine || !_isThrown || !Client.FindView(viewID).IsAlive())
        {
            return;
        }

        if (ThrowAffectorContainer.IsAlive() && ThrowAffectorContainer.IsAllAffect)
        {
            view.RPC_Now(StopCall, CallTarget.All);
        }
    }

    [RemoteCall]
    public void OnFall(MessageInfo info)
    {
        if (View is { } view && view.IsSentByOwner(info, OnFallCall))
        {
            ResetPosAndRot();
        }
    }

    [RemoteCall]
    public void RPC_QueueRespawn(MessageInfo info)
    {
        if (View is not { } view || !view.IsSentByOwner(info, QueueRespawnCall))
        {
            return;
        }

        var wait = SharedMoment.RemainingWait(view.Client, info, RespawnInterval);
        if (wait <= 0f)
        {
            ResetProp();
        }
        else
        {
            InvokeLater(nameof(ResetProp), wait);
        }
    }

    [RemoteCall]
    public void Stop(MessageInfo info)
    {
        if (View is not { } view)
        {
            return;
        }

        // A claim that the server put before this "Stop" may have moved the view on: the former owner's "Stop" is
        // late, not foreign. It still ends its own throw where that is on here; anything else of it is past.
        if (!ViewAuthority.IsDecidedBy(view, info.SenderActorNumber) && Ownership.IsFormerViewOwner(view, info.SenderActorNumber))
        {
            if (!_isThrown || !IsThrower(view, info.SenderActorNumber))
            {
                return;
            }
        }
        else if (!view.IsSentByOwner(info, StopCall))
        {
            return;
        }

        _isThrown = false;
        ThrowAffectorContainer?.SetIsWorking(false);
        if (MotorUsable)
        {
            _motor!.Stop();
        }
    }

    // The client that decided for the view at the last throw.
    private bool IsThrower(NetworkView view, int actorNumber) => ViewAuthority.IsDecidedBy(view.Client, _thrownBy, actorNumber);

    public void ResetProp()
    {
        ResetPosAndRot();
        HP = m_cachedHp;
        GameObjActiveChanger?.SetActive(true);
        SetCollidersEnabled(true);

        if (_rb.IsAlive())
        {
            _rb.IsKinematic = false;
        }

        if (MotorUsable)
        {
            _motor!.Work();
        }
    }

    protected override void OnCreate()
    {
        _rb = GetComponent<RigidBody>();
        _motor = GetComponent<PhysicalThing>();
        _anim = SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        m_affectorContainer = FirstContainerBelow();
        _collider = GetComponent<Collider>();
        _colliders = SceneObject.GetComponents<Collider>();
        _shadow = Transform.Find("Shadow")?.SceneObject;
        if (ShootVelocityEffect.IsAlive())
        {
            ShootVelocityEffect.IsUseBeginPlay = false;
        }

        m_cachedHp = HP;
        randomState = SeededRandom.Seed(View);
        foreach (var item in Items())
        {
            if (item.IsAlive())
            {
                item.OnAcquireItemCall += OnAcquireItem;
            }
        }

        m_originPos = Transform.Position;
        m_originRot = Transform.Rotation;
        if (CircularMark_Pref is not null && Transform.Find("Model") is { } model)
        {
            _circularMark = CircularMark_Pref.Instantiate(model)?.GetComponent<CircularMarkEffect>();
            _circularMark?.SetWork(true);
        }

        _ = Ownership;
    }

    protected override void OnStart()
    {
        if (ThrowAffectorContainer.IsAlive())
        {
            ThrowAffectorContainer.Add_OnAffectCallback(_onAffect ??= OnAffect);
            var receiver = SceneObject.GetComponentInChildren<PUNDamageEventSender>(includeInactive: true);
            if (receiver.IsAlive())
            {
                ThrowAffectorContainer.AddExcludeObject(receiver.SceneObject);
            }
        }

        SetInteractive(InteractiveOnStart);
    }

    protected override void OnDisabled()
    {
        if (ThrowAffectorContainer.IsAlive() && _onAffect is not null)
        {
            ThrowAffectorContainer.Remove_OnAffectCallback(_onAffect);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (View is { IsMine: true } && _fall.IsNewFall(Transform.Position.Y))
        {
            SendBackToOrigin();
        }
    }

    private void OnDead()
    {
        if (MotorUsable)
        {
            _motor!.Stop();
        }

        if (IsExplode && m_affectorContainer.IsAlive())
        {
            m_affectorContainer.SetIsWorkingOneFrame();
        }

        if (VFX_Break.IsAlive())
        {
            VFX_Break.Transform.SetParent(null, keepWorldPose: true);
            VFX_Break.Transform.SetPositionAndRotation(Transform.Position, Quaternion.Identity);
            VFX_Break.Play();
        }

        if (IsSpawnItem && DroppedItem() is { } item)
        {
            item.Transform.SetParent(null, keepWorldPose: true);
            item.Transform.SetPositionAndRotation(Transform.Position, Quaternion.Identity);
            item.Init();
            item.SceneObject.SetActive(true);
        }
        else
        {
            OnAcquireItem();
        }

        GameObjActiveChanger?.SetActive(false);
        SetCollidersEnabled(false);

        if (_rb.IsAlive())
        {
            _rb.IsKinematic = true;
        }
    }

    /// <summary>The item this death drops, from the prop's own sequence; null when its slot is empty.</summary>
    private SceneItem? DroppedItem()
    {
        var effect = SeededRandom.Range(ref randomState, ItemSlots.FirstEffect, ItemSlots.EndEffect);
        LastDroppedEffect = (CharacterEffectEnum)effect;
        return ItemSlots.Pick(effect, NoDamageItem, DoubleDamageItem, SpeedUpItem, HealItem, StaminaFullItem, ChargingUpItem);
    }

    /// <summary>The effect number the last death drew.</summary>
    public CharacterEffectEnum LastDroppedEffect { get; private set; }

    private void OnAcquireItem()
    {
        if (View is { } view && view.IsMine)
        {
            view.Call(QueueRespawnCall, CallTarget.All);
        }
    }

    private void OnNone()
    {
        _circularMark?.SetWork(true);
        SetTrigger("None");
    }

    private void Touch(int puppetId)
    {
        PrevTouchPuppetId = CurTouchPuppetId;
        CurTouchPuppetId = puppetId;
    }

    private void SetTrigger(string trigger)
    {
        if (_anim.IsAlive())
        {
            Util.ResetOthersAndSetTrigger(_anim, trigger);
        }
    }

    // Every volume of the prop's own object: the football's grab trigger goes with its solid body.
    private void SetCollidersEnabled(bool isEnabled)
    {
        foreach (var collider in _colliders)
        {
            if (collider.IsAlive())
            {
                collider.Enabled = isEnabled;
            }
        }
    }

    private AffectorContainer? FirstContainerBelow()
    {
        var list = new List<AffectorContainer>();
        SceneObject.GetComponentsInChildren(list, includeInactive: true);
        foreach (var container in list)
        {
            if (container.SceneObject != SceneObject)
            {
                return container;
            }
        }

        return null;
    }

    private SceneItem?[] Items() => [NoDamageItem, DoubleDamageItem, SpeedUpItem, HealItem, StaminaFullItem, ChargingUpItem];
}
