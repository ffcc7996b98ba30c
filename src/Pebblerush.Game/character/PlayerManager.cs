/*
 * Wires one match character together: the constructor builds plain helper objects for health,
 * input, movement, commands, ball claim and hiding, and the component hooks find the states,
 * skills and effects on the template. Many public properties only forward to those helpers, so the
 * values live there and not here. Order matters: OnCreate caches the transform, model holder and
 * controllers, Init uses them with the participant record, and OnStart reads that record to choose
 * between player input and a bot brain. OnEnabled and OnDisabled form a pair that joins and leaves
 * the after-physics hook and the stop events of the states.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The in-match character of one participant. It exists on every client; the client that owns its network view
/// (the participant's own client, the master for a bot) decides for it and sends each decision as a remote call,
/// and every other client runs a remote copy that replays those calls and follows the owner's pose stream.
/// </summary>
public partial class PlayerManager : NetworkListenerBehaviour, IHitable, IForceReceivable, IStreamObserver
{
    public const float Revival_NoDamageDuration = 3.0f;
    public const float Fall_NoDamageDuration = 1.5f;

    /// <summary>
    /// Null until Init stores the record; up to then PuppetId is 0, Name is empty and IsLocal is
    /// false.
    /// </summary>
    [NonSerialized]
    public PlayerInfo? OwnerPuppet;

    /// <summary>
    /// Set in OnStart for the local participant and in ChangeInputToAi for a bot. OnStart leaves it
    /// null on a character that is neither, since such a copy has no one here to decide for it.
    /// </summary>
    [NonSerialized]
    public InputSource? InputSource;

    public CharacterController? _control;

    private readonly List<Collider> _colliderList = [];

    public float OneGaugeTime = Define.OneGaugeTime;
    public float ClearGaugeTime = 2f;


    [NonSerialized]
    public bool CanInput;

    /// <summary>Raised when the character is destroyed.</summary>
    public event Action? OnDestroyCall;


    public PushAffector? KickAffector;

    [NonSerialized]
    public bool Is_Stunned;

    public SceneObject? Skill_0;
    public SceneObject? Skill_1;
    public SceneObject? Skill_2;
    public SceneObject? JumpSkill_0;

    /// <summary>
    /// Resolved from the holder objects by BindSkill in OnCreate, so swapping a holder later does
    /// not change these. Null means that the slot is empty.
    /// </summary>
    private ISkill? m_iSkill_0;
    private ISkill? m_iSkill_1;
    private ISkill? m_iSkill_2;
    private ISkill? m_iJumpSkill_0;

    public JumpState.JumpStateEnum TestJumpSkillTimming;

    /// <summary>
    /// Stays null when the factory yields no model. Init logs that and goes on, so code that reads
    /// this field has to test it.
    /// </summary>
    private CharacterModel? m_characterModel;
    private BasicMoveState? _basicMoveState;
    private JumpState? _jumpState;
    private DamagedState? _damagedState;
    private CharacterAnimatorController? m_charAnimCtrl;
    private CharacterEffector? m_characterEffector;

    public ParticleSystem? Dead_Vfx_Red;
    public ParticleSystem? Dead_Vfx_Blue;
    public ParticleSystem? Dead_Vfx_Down_Red;
    public ParticleSystem? Dead_Vfx_Down_Blue;
    public ParticleSystem? Dead_Vfx;
    public float Dead_Duration = 3f;
    public bool IsHideOnDead;
    public string DeadSfxName = string.Empty;

    public ParticleSystem? Revival_Vfx_Red;
    public ParticleSystem? Revival_Vfx_Blue;

    [NonSerialized]
    public bool IsNoDamage;

    [NonSerialized]
    public bool NoUseStamina;

    public PlayerShadow? Shadow;

    /// <summary>
    /// The child named "Model", found in OnCreate. Init puts the created model and the circular
    /// mark under it, and the status widget and the follow camera are given it as their target.
    /// </summary>
    [NonSerialized]
    public Transform? ModelTr;

    [NonSerialized]
    public VehicleCore? VehicleCore;

    public Template? _vfxKill_Obj;
    private PlayerDirArrow? m_playerDirArrow;
    private KnockedOutState? m_knockedOutState;
    private ModelColorFlicker? m_modelColorFlicker;

    [NonSerialized]
    public bool CanRevive;

    public string Struggle_AnimTriggerStr = "Struggle";
    public string Fall_AnimTriggerStr = "Fall";

    /// <summary>Raised after every damage.</summary>
    public event Action<PlayerManager>? OnDamaged;

    /// <summary>Raised after every accepted force.</summary>
    public event Action<PlayerManager>? OnForced;

    private GrabForState? _grabForState;
    /// <summary>
    /// Cached in OnCreate; members that may run earlier fall back to Transform.
    /// </summary>
    private Transform? _tr;

    [NonSerialized]
    public float ManualSpeedFactor = 1f;

    [NonSerialized]
    public float ManualSpeedDebuffFactor = 1f;

    /// <summary>
    /// Both delegates are made on the first enable and kept, so re-enabling allocates nothing and
    /// OnDisabled can remove the motor's handler without asking for the motor again.
    /// </summary>
    private Action? _correctOverlaps;
    private Action? _lateFixedUpdate;

    [NonSerialized]
    public bool _useGravity = true;


    public float GrabTargetRuvVelocitySqrMagnitude = 15f;

    public Template? CircularMark_Pref;

    [NonSerialized]
    public CircularMarkEffect? CircularMark;

    [NonSerialized]
    public bool IsFootballMode;

    private CharacterLookAtTargetFinder? m_characterLookAtTargetFinder;
    private LookAtTarget? m_lookAtTarget;

    public float MoveSpeed = 4f;

    /// <summary>
    /// Copy of MoveSpeed taken in Init, so a speed set before Init becomes the baseline and a later
    /// change to MoveSpeed leaves this value alone.
    /// </summary>
    [NonSerialized]
    public float Original_MoveSpeed = 4f;

    public float PlatformMoveSpeed = 3f;

    private NetSyncController? _netSyncController;

    /// <summary>Raised on every state change, right after the state changed and before its effects.</summary>
    public event Action<PlayerManager>? OnChangeCharStateCall;

    /// <summary>Raised when an item is used.</summary>
    public event Action<PlayerManager, ItemData>? OnCharUseItemCall;

    /// <summary>
    /// The helpers exist from construction on, which is why the forwarding properties need no null
    /// checks on them.
    /// </summary>
    private readonly CharacterHealth _health;
    private readonly CharacterInput _input;
    private readonly CharacterMovement _movement;
    private readonly CharacterCommands _commands;
    private readonly CharacterBallClaim _ballClaim;
    private readonly CharacterHiding _hiding;

    /// <summary>The action button is held for a charge.</summary>
    public bool m_isAttackBtnPressed => _input.IsAttackBtnPressed;

    /// <summary>Game time at which the charge began.</summary>
    public float m_AttackBtnPressedTime => _input.m_AttackBtnPressedTime;

    public PlayerManager()
    {
        // Only the reference to this character is handed over here, before any component has been
        // looked up. Movement gets its body, motor and capsule through Bind in OnCreate, and
        // health gets its numbers in Init.
        _health = new CharacterHealth(this);
        _input = new CharacterInput(this);
        _movement = new CharacterMovement(this);
        _commands = new CharacterCommands(this);
        _ballClaim = new CharacterBallClaim(this);
        _hiding = new CharacterHiding(this);
    }

    public CharacterModel? CharacterModel => m_characterModel;

    /// <summary>The aim direction kept for the next skill or kick.</summary>
    public Vector3 CachedSkillDir => _input.CachedSkillDir;

    public CharacterAnimatorController? CharAnimCtrl => m_charAnimCtrl;

    public CharacterEffector? CharacterEffector => m_characterEffector;

    public NetSyncController? NetSyncController => _netSyncController;

    public bool IsDead => _charState == CharacterStateEnum.Dead;

    public bool IsRide => _charState == CharacterStateEnum.Ride;

    public bool IsUsingSkill => _charState is CharacterStateEnum.Skill_0 or CharacterStateEnum.Skill_1 or CharacterStateEnum.Skill_2 or CharacterStateEnum.JumpSkill_0;

    public bool IsJumping => _jumpState.IsAlive() && _jumpState.IsWorking;

    public bool IsGrounded => _movement.IsGrounded;

    /// <summary>
    /// Looks at the ground and the basic state but not at _charState, so a skill in use does not
    /// rule out a jump here. CanGrab is the reverse: it needs both states free and ignores the
    /// ground.
    /// </summary>
    public bool CanJump => IsGrounded && _charBasicState == CharacterBasicStateEnum.Move;

    public bool CanGrab => _charState == CharacterStateEnum.None && _charBasicState == CharacterBasicStateEnum.Move;

    [JsonIgnore]
    public PlayerInfo? KillerPuppet
    {
        get => _health.KillerPuppet;
        set => _health.KillerPuppet = value;
    }

    public int PuppetId => OwnerPuppet?.InGameID ?? 0;

    public new string Name => OwnerPuppet?.Nickname ?? string.Empty;

    public string LogName => "[" + Name + "] 플레이어";

    public Vector3 ArrowDir => _input.ArrowDir;

    /// <summary>
    /// The capsule's centre is added as a plain offset, neither rotated nor scaled: a root at (2,
    /// 0, 5) with a centre of (0, 0.9, 0) gives (2, 0.9, 5). Without a capsule the result is the
    /// root position.
    /// </summary>
    public Vector3 ColliderCenterPos => (_tr ?? Transform).Position + (_movement.CapsuleCollider?.Center ?? Vector3.Zero);

    public float ColliderRadius => _movement.CapsuleCollider?.Radius ?? 0f;

    /// <summary>
    /// Falls back to the root when the model or its centre is missing or destroyed, so callers can
    /// use the result without a test of their own.
    /// </summary>
    public Transform CenterTr => m_characterModel.IsAlive() && m_characterModel.CenterTr.IsAlive() ? m_characterModel.CenterTr : Transform;

    [JsonIgnore]
    public bool Local_HasActionCharge
    {
        get => _input.HasActionCharge;
        set => _input.HasActionCharge = value;
    }

    [JsonIgnore]
    public int Local_ActionChargeNum
    {
        get => _input.ActionChargeNum;
        set => _input.ActionChargeNum = value;
    }

    [JsonIgnore]
    public int Hp
    {
        get => _health.Hp;
        set => _health.Hp = value;
    }

    [JsonIgnore]
    public int Mp
    {
        get => _health.Mp;
        set => _health.Mp = value;
    }

    [JsonIgnore]
    public int MpRuv
    {
        get => _health.MpRuv;
        set => _health.MpRuv = value;
    }

    public int HpRuv => _health.HpRuv;

    /// <summary>HP regained per second (from the participant's stat level).</summary>
    [JsonIgnore]
    public float _hpUpSpeed
    {
        get => _health._hpUpSpeed;
        set => _health._hpUpSpeed = value;
    }

    /// <summary>MP regained per second (from the participant's stat level).</summary>
    [JsonIgnore]
    public float _mpUpSpeed
    {
        get => _health._mpUpSpeed;
        set => _health._mpUpSpeed = value;
    }

    /// <summary>
    /// Asks about the participant, while IsMine asks about the network view. Input, camera and the
    /// aim arrow follow this one; deciding for the character follows the other.
    /// </summary>
    public bool IsLocal => OwnerPuppet?.IsLocal == true;

    /// <summary>True on the client that decides for the character.</summary>
    public bool IsMine => View?.IsMine == true;

    /// <summary>
    /// Null stands for two cases, a state that is no skill and a skill slot left empty. The states
    /// listed are the same ones that IsUsingSkill tests, so a new skill state has to be added in
    /// both places.
    /// </summary>
    public ISkill? GetSkill(CharacterStateEnum state) => state switch
    {
        CharacterStateEnum.Skill_0 => m_iSkill_0,
        CharacterStateEnum.Skill_1 => m_iSkill_1,
        CharacterStateEnum.Skill_2 => m_iSkill_2,
        CharacterStateEnum.JumpSkill_0 => m_iJumpSkill_0,
        _ => null,
    };

    /// <summary>Sets up the character from its participant record, once, right after its views are registered.</summary>
    public void Init(PlayerInfo puppet)
    {
        // OnCreate must have run, because _tr, ModelTr, the animator controller and the sync
        // controller are used below without a check. A second call would add the look-at
        // components and the model again.
        ArgumentNullException.ThrowIfNull(puppet);
        OwnerPuppet = puppet;
        // The tens of the in-game id give the team: 12 is team 1 and 23 is team 2, while ids below
        // 10 give 0. LoadUI derives the widget's team by the same division.
        var team = puppet.InGameID / 10;

        // The tutorial robot takes no equipment; other characters are built from their character
        // type and equipment record.
        var model = puppet.CharacterType == CharacterType.TutorialRobot
            ? CharacterFactory.Instance.CreateTutorialRobot(ModelTr!)
            : CharacterFactory.Instance.CreateCharacter(puppet.EquipInfo.CharType, puppet.EquipInfo, ModelTr!);
        m_characterModel = model?.GetComponent<CharacterModel>();
        if (m_characterModel is null)
        {
            // Setup continues without a model, and the later steps that read it are guarded for
            // null.
            Log.Error(LogName + ": no model for " + puppet.CharacterType);
        }
        else
        {
            m_characterModel.Init_ForBattle();
        }

        if (DataManager.Instance.CharacterStatDataAsset is { } stats)
        {
            // Two sources are mixed by position: HpRuv, MpRuv and FvDownSpeed come from the shared
            // stat table, the two recovery speeds and FvRuv from the participant. Without the
            // table this call is skipped and health keeps the values it was built with.
            _health.Init(stats.HpRuv, puppet.StatInfo.HpUpSpeed, stats.MpRuv, puppet.StatInfo.MpUpSpeed, puppet.StatInfo.FvRuv, stats.FvDownSpeed);
        }
        else
        {
            Log.Error(LogName + ": the stat table is not loaded");
        }

        m_playerDirArrow = SceneObject.GetComponentInChildren<PlayerDirArrow>(includeInactive: true);
        // Has to come before the arrow is turned, since the LookAt below reads the aim that is
        // reset here.
        _input.ResetAim(_tr!.Forward);
        if (m_playerDirArrow is not null)
        {
            m_playerDirArrow.Init(puppet.TeamEnum, puppet.IsLocal);
            m_playerDirArrow.Transform.LookAt(m_playerDirArrow.Transform.Position + _input.ArrowDir);
            if (puppet.IsLocal)
            {
                m_playerDirArrow.SetDirArrow(DirArrowTypeEnum.Arrow_0);
            }
        }

        m_lookAtTarget = SceneObject.AddComponent<LookAtTarget>();
        // Without a model this passes a null bone and a zero rotation.
        m_lookAtTarget.SetApplyTransform(m_characterModel?.LookAtRotationBone, m_characterModel?.LookAtBoneOriginRotation ?? Vector3.Zero);
        m_lookAtTarget.m_disableX = true;
        m_lookAtTarget.m_disableZ = true;
        m_lookAtTarget.m_useSmooth = true;
        m_characterLookAtTargetFinder = SceneObject.AddComponent<CharacterLookAtTargetFinder>();
        m_characterLookAtTargetFinder.SetLookAtPlayer(m_lookAtTarget);
        m_characterLookAtTargetFinder.SetPlayerManager(this);

        if (puppet.IsLocal)
        {
            SceneObject.AddComponent<EmoticonMessenger>().Init(this);
        }

        Original_MoveSpeed = MoveSpeed;
        // The invariant culture keeps the id's format independent of the device's language; id 12
        // with nickname Nick gives "[12] Nick".
        SceneObject.Name = "[" + puppet.InGameID.ToString(System.Globalization.CultureInfo.InvariantCulture) + "] " + puppet.Nickname;

        m_charAnimCtrl!.Init();
        LoadUI();

        if (m_modelColorFlicker is not null && m_characterModel is not null)
        {
            m_modelColorFlicker.SetMaterials([.. m_characterModel.Materials]);
        }

        if (CircularMark_Pref is not null)
        {
            CircularMark = CircularMark_Pref.Instantiate(ModelTr)?.GetComponent<CircularMarkEffect>();
            if (CircularMark is not null)
            {
                CircularMark.SetWork(false);
                // A team other than 1 or 2 gets no colour call and keeps the colour the mark was
                // created with.
                if (team == 1)
                {
                    CircularMark.SetRedColor();
                }
                else if (team == 2)
                {
                    CircularMark.SetBlueColor();
                }
            }
        }

        // Of the rotation only the Y angle is synchronised, so a tilt of the root would not reach
        // the other clients through this controller.
        _netSyncController!.Init(NetSyncSerializationFlag.PosAll | NetSyncSerializationFlag.RotEulerAngleY);
        // As a lerp factor, 0.3 closes 30% of the remaining gap each time it is applied, so a gap
        // of 1 shrinks to 0.7 and then 0.49. The rotation factor of 1 takes the received angle at
        // once.
        _netSyncController.InterpolationLerpPosFactor = 0.3f;
        _netSyncController.InterpolationLerpRotFactor = 1f;
        // CanJump and CanGrab both require this basic state.
        SetBasicState(CharacterBasicStateEnum.Move);
    }

    /// <summary>Announces the overhead status widget.</summary>
    public void LoadUI()
    {
        // Needs the participant record, which Init stores before calling this. The widget itself
        // is made by whoever listens for the message; with no game mode loaded the group is sent
        // as None.
        var puppet = OwnerPuppet!;
        MessageBus.Send(new CreateUserStatusMsg(
            puppet.InGameID,
            ModelTr!,
            puppet.CharacterType,
            puppet.Nickname,
            (TeamType)(puppet.InGameID / 10),
            puppet.IsLocal,
            DataManager.Instance.CurGameModeData?.GameModeGroupEnum ?? GameModeGroupEnum.None));
    }

    /// <summary>Gives the character a bot's input and brain; on every client, so every client has a brain per bot.</summary>
    public void ChangeInputToAi()
    {
        var input = SceneObject.AddComponent<InputSourceAI>();
        // Assigned before the brain is initialised with this character, so the input can already
        // be reached from there.
        InputSource = input;
        var brain = SceneObject.AddComponent<AIController>();
        input.player = brain;
        // The target manager is null when no game manager is alive.
        brain.Init(this, GameManagerBase._BaseInstance.IsAlive() ? GameManagerBase._BaseInstance.PlayerTargetManager : null);
    }

    /// <summary>Sets the facing and steering direction; with <paramref name="lookAt"/> the root turns to it.</summary>
    public void SetDir(Vector3 dir, bool lookAt)
    {
        // Stored as given, without normalising, and even when it is zero.
        _movement._dir = dir;
        // The limit is on the squared length, so it means a length above 0.000001. A zero vector
        // names no point to look at, so the facing stays as it was.
        if (lookAt && dir.LengthSquared() > 1e-12f)
        {
            var tr = _tr ?? Transform;
            tr.LookAt(tr.Position + dir);
        }
    }

    /// <summary>
    /// Everything looked up here is optional unless Init uses it unchecked; OnEnabled then
    /// subscribes to the states that were found. Inactive children are searched too, so a state
    /// switched off in the template is still bound.
    /// </summary>
    protected override void OnCreate()
    {
        _tr = Transform;
        _basicMoveState = SceneObject.GetComponentInChildren<BasicMoveState>(includeInactive: true);
        _jumpState = SceneObject.GetComponentInChildren<JumpState>(includeInactive: true);
        _damagedState = SceneObject.GetComponentInChildren<DamagedState>(includeInactive: true);

        // Each slot passes its own end handler, which is how the end of one skill is told apart
        // from another's.
        m_iSkill_0 = BindSkill(Skill_0, OnEndUse_Skill_0);
        m_iSkill_1 = BindSkill(Skill_1, OnEndUse_Skill_1);
        m_iSkill_2 = BindSkill(Skill_2, OnEndUse_Skill_2);
        m_iJumpSkill_0 = BindSkill(JumpSkill_0, OnEndUse_JumpSkill_0);

        m_charAnimCtrl = SceneObject.AddComponent<CharacterAnimatorController>();
        m_characterEffector = SceneObject.GetComponentInChildren<CharacterEffector>(includeInactive: true);
        m_knockedOutState = SceneObject.GetComponentInChildren<KnockedOutState>(includeInactive: true);
        m_modelColorFlicker = SceneObject.GetComponentInChildren<ModelColorFlicker>(includeInactive: true);
        _grabForState = SceneObject.GetComponentInChildren<GrabForState>(includeInactive: true);

        // Seeds the steering direction with the current facing, so it is not zero before the first
        // input.
        SetDir(_tr.Forward, lookAt: true);
        ModelTr = _tr.Find("Model");
        var interpolation = ModelTr?.SceneObject.AddComponent<InterpolationToTransform>();
        // Bind comes after the Model child is looked up because it takes that child's
        // interpolation component, which is null when there is no such child.
        _movement.Bind(GetComponent<RigidBody>(), GetComponent<CharacterMotor>(), GetComponent<CapsuleCollider>(), interpolation);

        _netSyncController = SceneObject.AddComponent<NetSyncController>();
        SceneObject.AddComponent<AffectedObject>();
        SceneObject.GetComponents(_colliderList);
        CharacterCommands.BringCommandCues();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();

        // The motor's overlap correction runs in the game's after-physics hook, ahead of the character's own step.
        if (_movement.Motor is { } motor)
        {
            // Turned off because the hook subscribed below does the correction; leaving it on
            // would correct twice per step.
            motor.CorrectsAfterStep = false;
            FrameUpdateManager.Instance._onLateFixedUpdateCall += _correctOverlaps ??= motor.CorrectOverlaps;
        }

        // Handlers run in the order they were added, so this line must stay below the motor's
        // subscription for the character's step to see corrected positions.
        FrameUpdateManager.Instance._onLateFixedUpdateCall += _lateFixedUpdate ??= LateFixedUpdate;
        if (_jumpState is not null)
        {
            _jumpState.OnStopCall += OnStopJump;
        }

        if (m_knockedOutState is not null)
        {
            m_knockedOutState.OnStopCall += OnknockedOutStop;
        }

        if (_damagedState is not null)
        {
            _damagedState.OnStopCall += OnStopDamagedState;
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // At teardown the manager may be destroyed before this character, and then there is
        // nothing left to unsubscribe from.
        if (FrameUpdateManager.instance.IsAlive())
        {
            FrameUpdateManager.instance._onLateFixedUpdateCall -= _lateFixedUpdate;
            // Null when no motor was bound on enable.
            if (_correctOverlaps is not null)
            {
                FrameUpdateManager.instance._onLateFixedUpdateCall -= _correctOverlaps;
            }
        }

        if (_jumpState is not null)
        {
            _jumpState.OnStopCall -= OnStopJump;
        }

        if (m_knockedOutState is not null)
        {
            m_knockedOutState.OnStopCall -= OnknockedOutStop;
        }

        if (_damagedState is not null)
        {
            _damagedState.OnStopCall -= OnStopDamagedState;
        }

        StopAllRoutines();
    }

    protected override void OnStart()
    {
        // Init must have run by now: without a record neither branch is taken and the character
        // gets no input. The local test comes first, so a bot brain is added only to a participant
        // that is not local.
        if (OwnerPuppet is { IsLocal: true })
        {
            var input = SceneObject.AddComponent<InputSource>();
            input.InitLocalUserInput();
            InputSource = input;
            // Sent after the input is initialised and stored, so listeners receive a source that
            // is ready and also find it on the character.
            MessageBus.Send(new LocalUserInputSourceMsg { inputsource = input });
            if (GameCamera.instance.IsAlive() && ModelTr is not null)
            {
                GameCamera.instance.ChangeStateToFollowTarget(ModelTr);
            }
        }
        else if (OwnerPuppet is { IsAI: true })
        {
            ChangeInputToAi();
        }

        // Started for any character, whether its input is local, a bot's or absent.
        StartRoutine(_movement.ProcessCacheFloorPos());
    }

    protected override void OnDestroyed()
    {
        // Raised before the input is released, so handlers still find the character with its input
        // in place.
        OnDestroyCall?.Invoke();
        if (OwnerPuppet is { IsLocal: true } && InputSource.IsAlive())
        {
            // Counterpart of InitLocalUserInput in OnStart, and so limited to the local
            // participant.
            InputSource.ReleaseLocalUserInput();
        }
    }

    /// <summary>
    /// Returns null, with no handler attached, when the holder is missing or destroyed or carries
    /// no ISkill, so a template may leave a slot empty.
    /// </summary>
    private static ISkill? BindSkill(SceneObject? holder, OnSkillEndUse onEnd)
    {
        if (!holder.IsAlive() || holder.GetComponent<ISkill>() is not { } skill)
        {
            return null;
        }

        skill.OnEndSkillUseCall += onEnd;
        return skill;
    }
}
