using System.Collections;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The robot vehicle: its state machine and network face. Only the owner of its views decides (the master while
/// unridden, the rider's client while ridden): it sends each change to all, and every client applies it. Boarding
/// comes through the pick-up point's first-come claim, which every client hears with the same actor number, so all
/// agree on the new owner without another message. Its driving is in VehicleCore.Driving.cs.
/// </summary>
public partial class VehicleCore : NetworkListenerBehaviour, IHitable, IStreamObserver
{
    /// <summary>A get-on of an actor without a character.</summary>
    public static readonly RefusalCause GetOnWithoutCharacter = new("GetOn of an actor without a character");

    /// <summary>A vehicle state outside the states.</summary>
    public static readonly RefusalCause StateOutsideTheStates = new(SetVehicleStateCall + " outside the states");

    /// <summary>A fall with a non-finite pose.</summary>
    public static readonly RefusalCause NonFinitePose = new(OnFallCall + " with a non-finite pose");

    private const string SetVehicleStateCall = "SetVehicleState";
    private const string SetDamageCall = "SetDamage";
    private const string SetStaminaCall = "SetStamina";
    private const string SetAppearCall = "SetAppear";
    private const string OnFallCall = "OnFall";
    private const string _readyAnimKey = "Ready";
    private const string _getOnAnimKey = "GetOn";
    private const string _getOffAnimKey = "GetOff";
    private const string _damagedAnimKey = "Damaged";
    private const string _deadAnimKey = "Dead";

    public VehicleStateEnum VehicleState;
    [NonSerialized]
    public InputSource? InputSource;
    public int RuvHP = 10;
    public int HP;
    private PlayerManager? m_charCore;
    public float GetVehicleTime = 0.4f;
    public float ReadyHeight = 2.2f;
    public float ReadyPickUpHeight = 2.6f;
    public float ReadyY = 1.1f;
    public float StandHeight = 3.2f;
    public float StandPickUpHeight = 3.6f;
    public float StandY = 1.6f;
    private CapsuleCollider? m_PickUpCapsuleCollider;
    public ParticleSystem? VFX_Dead;
    public float m_deadTime = 2f;
    public float m_readyTime = 10f;
    public float m_damageRecoverTime = 1f;
    private Vector3 originalPos;
    private Quaternion originalRot = Quaternion.Identity;
    public float m_floorRayDistanceOffset = 0.3f;
    public float m_floorRayInterval = 0.2f;
    private Vector3 m_prevFloorPos;
    private Quaternion m_prevFloorRot = Quaternion.Identity;
    public Vector3 m_respawnOffset = new(0f, 0.1f, 0f);
    public int m_fallDamage = 2;
    private bool m_canControl;
    private bool m_cachedCanControl;
    public Transform? Turret_Tr;
    private Vector3 m_shotDir = Vector3.UnitZ;
    public float ShotRotThreshold = 0.4f;
    private bool m_prevDirActionState;
    public int RuvStamina = 6;
    public int Stamina = 6;
    public bool m_isAttackBtnPressed;
    public float m_AttackBtnPressedTime;
    public float OneGaugeChargingInterval = 1f;
    public float ClearGaugeTime = 2f;
    public float OneStaminaUpTime = 1f;
    private float m_staminaElapsedTime;
    public SceneObject? Skill_0;
    public SceneObject? Skill_1;
    public SceneObject? Skill_2;
    private ISkill? m_iSkill_0;
    private ISkill? m_iSkill_1;
    private ISkill? m_iSkill_2;
    public SceneObject? Range_GO;
    public PlayerShadow? playerShadow;
    public ParticleSystem? VFX_Damaged;
    public Transform? Center;
    private PlayerDirArrow? m_playerDirArrow;
    private Vector3 m_arrowDir;
    private bool m_prevActionState;
    private int m_prevChargingCount = -1;
    private Collider? m_hitCheckCollider;
    private readonly List<NetworkView> m_views = [];
    private TransformSync? m_transformView;
    private ForceReceivableBody? m_forceReceivableBody;
    private CharacterController? m_charCtrl;
    private CharacterAnimatorController? m_animCtrl;
    private VehicleMoveState? m_moveState;
    private PickUpRequester? m_pickUpRequester;
    private VisualModel? m_visualModel;
    private ModelColorFlicker? m_modelColorFlicker;
    private PushAffector? m_kickAffector;

    // When this client saw Dead, so a master taking over from a leaving owner finishes the sequence on time.
    private float m_deadAt;

    // The owner this vehicle handed its views to: the realtime layer passes a leaver's views to the master before
    // the leave callback runs, so the views no longer tell who owned them.
    private int m_ownerActor;

    public Transform CenterTr => Center.IsAlive() ? Center : Transform;

    public bool IsDead => VehicleState == VehicleStateEnum.Dead;

    public bool IsActiveRide => m_charCore is not null && VehicleState is VehicleStateEnum.Drive or VehicleStateEnum.Skill_0
        or VehicleStateEnum.Skill_1 or VehicleStateEnum.Skill_2 or VehicleStateEnum.Damaged;

    public bool IsGrounded => m_charCtrl.IsAlive() && m_charCtrl.IsGrounded;

    public bool IsControlledByCharacter => m_charCore is not null;

    public PlayerManager? Rider => m_charCore;

    public bool CanControl
    {
        get => m_canControl;
        set => m_canControl = value;
    }

    public Vector3 ShotDir
    {
        get => m_shotDir;
        set => m_shotDir = value;
    }

    public ForceReceivableBody? ForceReceivableBody => m_forceReceivableBody;

    public CharacterController? Controller => m_charCtrl;

    public CharacterAnimatorController? AnimCtrl => m_animCtrl;

    public VehicleMoveState? MoveState => m_moveState;

    public PickUpRequester? PickUpRequester => m_pickUpRequester;

    public PlayerDirArrow? DirArrow => m_playerDirArrow;

    public ModelColorFlicker? ColorFlicker => m_modelColorFlicker;

    private bool IsOwner => View is { IsMine: true };

    /// <summary>Every client, from the pick-up point's granted claim: the actor's character boards.</summary>
    public void GetOn(int playerID)
    {
        var rider = CharacterOf(playerID);
        if (rider is null)
        {
            Client.Refusals.Count(GetOnWithoutCharacter);
            return;
        }

        ChangeOwner(playerID);
        m_charCore = rider;
        rider.OnRide(this);
        if (IsOwner)
        {
            if (GameCamera.instance.IsAlive())
            {
                GameCamera.instance.targetT = Transform;
            }

            SetVehicleState_RPC(VehicleStateEnum.GetOn);
        }
    }

    public void ChangeOwner(int id)
    {
        m_ownerActor = id;
        foreach (var view in m_views)
        {
            if (view.IsAlive())
            {
                view.OwnerActorNumber = id;
            }
        }
    }

    /// <summary>Every client: the rider stepped out.</summary>
    public virtual void GetOff() => SetVehicleState(VehicleStateEnum.GetOff);

    public void SetVehicleState_RPC(VehicleStateEnum vehicleState)
    {
        if (View is { IsMine: true } view)
        {
            view.RPC_Now(SetVehicleStateCall, CallTarget.All, (int)vehicleState);
        }
    }

    [RemoteCall]
    public void SetVehicleState(int vehicleState, MessageInfo info)
    {
        if (View is not { } view || !view.IsSentByOwner(info, SetVehicleStateCall))
        {
            return;
        }

        if (!Enum.IsDefined((VehicleStateEnum)vehicleState))
        {
            view.Client.Refusals.Count(StateOutsideTheStates);
            return;
        }

        SetVehicleState((VehicleStateEnum)vehicleState);
    }

    public void SetVehicleState(VehicleStateEnum vehicleState)
    {
        VehicleState = vehicleState;
        FirstWorkingSkill()?.Stop();
        switch (vehicleState)
        {
            case VehicleStateEnum.Ready:
                EnterReady();
                break;
            case VehicleStateEnum.GetOn:
                EnterGetOn();
                break;
            case VehicleStateEnum.Drive:
                m_canControl = true;
                if (IsOwner)
                {
                    InputSource = m_charCore?.InputSource;
                }

                if (m_moveState.IsAlive() && !m_moveState.IsWorking)
                {
                    m_moveState.StartWorking(VehicleMoveState.StateEnum.None);
                }

                break;
            case VehicleStateEnum.Skill_0:
                m_iSkill_0?.Use();
                break;
            case VehicleStateEnum.Skill_1:
                Use_Stamina(1);
                m_iSkill_1?.Use();
                break;
            case VehicleStateEnum.Skill_2:
                Use_Stamina(2);
                m_iSkill_2?.Use();
                break;
            case VehicleStateEnum.GetOff:
                EnterGetOff();
                break;
            case VehicleStateEnum.Damaged:
                EnterDamaged();
                break;
            case VehicleStateEnum.Dead:
                EnterDead();
                break;
        }
    }

    public void OnEndUse_Skill_0() => OnEndUseSkill();

    public void OnEndUse_Skill_1() => OnEndUseSkill();

    public void OnEndUse_Skill_2() => OnEndUseSkill();

    public virtual void OnAnimEvent(string str)
    {
        if (VehicleState is VehicleStateEnum.None or VehicleStateEnum.Ready or VehicleStateEnum.GetOff)
        {
            return;
        }

        if (str == "End_GetOn")
        {
            SetVehicleState_RPC(VehicleStateEnum.Drive);
        }

        FirstWorkingSkill()?.OnAnimEvent(str);
    }

    public bool OnHitDamage(int grade, int damage, int viewId)
    {
        PlayDamagedEffect(viewId);
        if (!IsActiveRide)
        {
            return true;
        }

        if (View is not { IsMine: true } view)
        {
            return false;
        }

        var hit = Hit.Offered(grade, damage, viewId);
        view.RPC_Now(SetDamageCall, CallTarget.All, hit.Grade, hit.Damage, hit.AttackerViewId);
        return true;
    }

    [RemoteCall]
    public void SetDamage(int grade, int damage, int viewId, MessageInfo info)
    {
        if (View is not { } view || !view.IsSentByOwner(info, SetDamageCall))
        {
            return;
        }

        if (!Hit.TryRead(grade, damage, viewId, out var hit))
        {
            view.Client.Refusals.Count(SetDamageCall, Hit.OutOfRange);
            return;
        }

        SetDamage(hit.Grade, hit.Damage, hit.AttackerViewId);
    }

    public void SetDamage(int grade, int damage, int viewId)
    {
        _ = grade;
        HP -= damage;
        if (Client.FindView(viewId) is { IsMine: true } && GameCamera.instance.IsAlive())
        {
            GameCamera.instance.CameraShake();
        }

        if (HP <= 0)
        {
            SetVehicleState(VehicleStateEnum.Dead);
        }
        else
        {
            if (VehicleState == VehicleStateEnum.Drive)
            {
                SetVehicleState(VehicleStateEnum.Damaged);
            }

            m_modelColorFlicker?.Flick();
        }

        CancelChargingGauge();
    }

    /// <summary>Owner, a second after Damaged: control returns, unless the vehicle has since died or lost its rider.</summary>
    public void OnDamageRecover()
    {
        if (VehicleState == VehicleStateEnum.Damaged && m_charCore is not null)
        {
            SetVehicleState_RPC(VehicleStateEnum.Drive);
        }
    }

    /// <summary>Every client, a second after Dead: the rider is thrown off.</summary>
    public void Escape()
    {
        if (m_charCore is { } rider)
        {
            rider.EscapeVehicle();
        }
    }

    /// <summary>Owner, two seconds after Dead: the wreck vanishes and returns later.</summary>
    public void EndDead()
    {
        if (View is { IsMine: true } view && IsDead)
        {
            view.Call(SetAppearCall, CallTarget.All, false);
            InvokeLater(nameof(Ready), m_readyTime);
        }
    }

    public void Ready()
    {
        if (IsDead)
        {
            SetVehicleState_RPC(VehicleStateEnum.Ready);
        }
    }

    [RemoteCall]
    public void SetAppear(bool isAppear, MessageInfo info)
    {
        if (View is { } view && view.IsSentByOwner(info, SetAppearCall))
        {
            SetAppear(isAppear);
        }
    }

    public void SetAppear(bool isAppear)
    {
        if (!isAppear)
        {
            m_cachedCanControl = m_canControl;
            m_canControl = false;
        }
        else
        {
            m_canControl = m_cachedCanControl;
        }

        if (m_charCtrl.IsAlive())
        {
            m_charCtrl.Enabled = isAppear;
        }

        if (isAppear)
        {
            m_forceReceivableBody?.Work();
        }
        else
        {
            m_forceReceivableBody?.Stop();
        }

        m_visualModel?.SetVisible(isAppear);
    }

    [RemoteCall]
    public void OnFall(Vector3 pos, Quaternion rot, MessageInfo info)
    {
        if (View is not { } view || !view.IsSentByOwner(info, OnFallCall))
        {
            return;
        }

        if (!IsFinite(pos) || !float.IsFinite(rot.X) || !float.IsFinite(rot.Y) || !float.IsFinite(rot.Z) || !float.IsFinite(rot.W) || rot.LengthSquared() < 1e-6f)
        {
            view.Client.Refusals.Count(NonFinitePose);
            return;
        }

        Transform.SetPositionAndRotation(pos, Quaternion.Normalize(rot));
        if (!IsOwner)
        {
            m_transformView?.ResetValue();
        }

        m_forceReceivableBody?.ResetValue();
        FirstWorkingSkill()?.Stop();
        if (IsActiveRide)
        {
            SetDamage(0, m_fallDamage, view.ViewId);
        }
    }

    public override void OnPlayerLeft(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (View is null || player.ActorNumber != m_ownerActor)
        {
            return;
        }

        var wasRidden = VehicleState == VehicleStateEnum.GetOn || IsActiveRide;
        ChangeOwner(Client.CurrentRoom?.MasterClientId ?? 0);
        m_charCore = null;
        if (wasRidden)
        {
            SetVehicleState(VehicleStateEnum.GetOff);
        }
        else if (IsDead && IsOwner)
        {
            // The leaver's scheduled steps left with it: the new owner finishes the sequence on time.
            var since = Time.GameTime - m_deadAt;
            if (since < m_deadTime)
            {
                InvokeLater(nameof(EndDead), m_deadTime - since);
            }
            else
            {
                InvokeLater(nameof(Ready), Math.Max(0f, m_deadTime + m_readyTime - since));
            }
        }
    }

    public void OnStreamTick(SerializationStream stream, MessageInfo info)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!IsActiveRide)
        {
            return;
        }

        if (stream.IsWriting)
        {
            stream.Write(m_shotDir);
        }
        else if (stream.HasMore)
        {
            m_shotDir = stream.ReadVector3();
        }
    }

    protected override void OnCreate()
    {
        m_views.Clear();
        GetComponentsInChildren(m_views, includeInactive: true);
        m_transformView = GetComponentInChildren<TransformSync>(includeInactive: true);
        m_forceReceivableBody = GetComponentInChildren<ForceReceivableBody>(includeInactive: true);
        m_charCtrl = GetComponent<CharacterController>();
        m_animCtrl = GetComponentInChildren<CharacterAnimatorController>(includeInactive: true);
        m_moveState = GetComponentInChildren<VehicleMoveState>(includeInactive: true);
        m_pickUpRequester = GetComponentInChildren<PickUpRequester>(includeInactive: true);
        m_visualModel = GetComponentInChildren<VisualModel>(includeInactive: true);
        m_modelColorFlicker = GetComponentInChildren<ModelColorFlicker>(includeInactive: true);
        m_kickAffector = GetComponentInChildren<PushAffector>(includeInactive: true);
        m_playerDirArrow = GetComponentInChildren<PlayerDirArrow>(includeInactive: true);
        m_PickUpCapsuleCollider = m_pickUpRequester?.GetComponentInChildren<CapsuleCollider>(includeInactive: true);
        if (m_visualModel is not null && m_visualModel.Transform.ChildCount > 0)
        {
            var first = m_visualModel.Transform.GetChild(0).SceneObject;
            _ = first.GetComponent<AnimatorListener>() ?? first.AddComponent<AnimatorListener>();
        }

        m_playerDirArrow?.Init(TeamType.none, false);
        m_arrowDir = Transform.Forward;
        if (m_playerDirArrow is not null)
        {
            m_playerDirArrow.Transform.LookAt(m_playerDirArrow.Transform.Position + m_arrowDir);
        }

        m_hitCheckCollider = m_kickAffector?.GetComponent<Collider>();
        _ = GetComponent<AffectedObject>() ?? SceneObject.AddComponent<AffectedObject>();
    }

    protected override void OnStart()
    {
        m_animCtrl?.Init();
        m_moveState?.Init(this);
        m_forceReceivableBody?.Work();
        if (m_modelColorFlicker is not null && m_visualModel is not null)
        {
            m_modelColorFlicker.SetMaterials([.. m_visualModel.Material_List]);
        }

        originalPos = Transform.Position;
        originalRot = Transform.Rotation;
        m_shotDir = Transform.Forward;
        m_iSkill_0 = BindSkill(Skill_0, OnEndUse_Skill_0);
        m_iSkill_1 = BindSkill(Skill_1, OnEndUse_Skill_1);
        m_iSkill_2 = BindSkill(Skill_2, OnEndUse_Skill_2);
        m_prevFloorPos = new Vector3(Transform.Position.X, 0f, Transform.Position.Z);
        m_prevFloorRot = Transform.Rotation;
        SetVehicleState(VehicleStateEnum.Ready);
    }

    private static ISkill? BindSkill(SceneObject? holder, OnSkillEndUse onEnd)
    {
        if (!holder.IsAlive() || holder.GetComponent<ISkill>() is not { } skill)
        {
            return null;
        }

        skill.OnEndSkillUseCall += onEnd;
        return skill;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // The character of the participant with that actor number on this vehicle's client; only at boarding.
    private PlayerManager? CharacterOf(int actorNumber)
    {
        if (actorNumber <= 0)
        {
            return null;
        }

        var found = new List<PlayerManager>();
        Scenes.FindAllOfType(found);
        foreach (var character in found)
        {
            if (character.OwnerPuppet?.ActorNr == actorNumber && character.View is { } view && view.Client == Client)
            {
                return character;
            }
        }

        return null;
    }

    private ISkill? FirstWorkingSkill()
    {
        if (m_iSkill_0 is { IsWorking: true })
        {
            return m_iSkill_0;
        }

        if (m_iSkill_1 is { IsWorking: true })
        {
            return m_iSkill_1;
        }

        return m_iSkill_2 is { IsWorking: true } ? m_iSkill_2 : null;
    }

    private void OnEndUseSkill()
    {
        if (!IsDead && m_charCore is not null)
        {
            SetVehicleState(VehicleStateEnum.Drive);
        }
    }

    private void PlayDamagedEffect(int attackerViewId)
    {
        if (!VFX_Damaged.IsAlive())
        {
            return;
        }

        VFX_Damaged.Transform.SetParent(null);
        var attacker = Client.FindView(attackerViewId);
        var at = attacker.IsAlive() ? attacker.Transform.Position : CenterTr.Position;
        VFX_Damaged.Transform.Position = m_hitCheckCollider.IsAlive() ? m_hitCheckCollider.ClosestPoint(at) : CenterTr.Position;
        VFX_Damaged.Play();
    }

    private void EnterReady()
    {
        InputSource = null;
        Range_GO?.SetActive(true);
        if (m_playerDirArrow is not null)
        {
            m_playerDirArrow.SceneObject.SetActive(true);
            m_playerDirArrow.Init((int)TeamType.none, false);
        }

        playerShadow?.SceneObject.SetActive(true);
        m_pickUpRequester?.Reset();
        HP = RuvHP;
        Stamina = RuvStamina;
        if (m_charCtrl.IsAlive())
        {
            m_charCtrl.Enabled = true;
        }

        m_forceReceivableBody?.Work();
        m_visualModel?.SetVisible(true);
        Transform.SetPositionAndRotation(originalPos + new Vector3(0f, 0.1f, 0f), originalRot);
        m_transformView?.ResetValue();
        m_shotDir = Transform.Forward;
        m_animCtrl?.SetTrigger(_readyAnimKey);
        SetSizes(ReadyY, ReadyHeight, ReadyPickUpHeight);
        m_prevChargingCount = -1;
    }

    private void EnterGetOn()
    {
        Range_GO?.SetActive(false);
        if (IsOwner)
        {
            m_playerDirArrow?.SetDirArrow(DirArrowTypeEnum.Arrow_0);
        }

        if (m_charCore is { IsLocal: true })
        {
            MessageBus.Send(new UpdateVehicleStaminaChargingMsg(0f));
        }

        StartRoutine(Resize(StandY, StandHeight, StandPickUpHeight));
        m_animCtrl?.SetTrigger(_getOnAnimKey);
        if (IsOwner)
        {
            StartRoutine(ProcessCacheFloorPos());
        }
    }

    private void EnterGetOff()
    {
        Range_GO?.SetActive(true);
        m_playerDirArrow?.Init(TeamType.none, false);
        m_charCore = null;
        CancelChargingGauge();
        StopAllRoutines();
        m_canControl = false;
        InputSource = null;
        m_moveState?.StopWorking();
        m_animCtrl?.SetTrigger(_getOffAnimKey);
        m_pickUpRequester?.Reset();
        StartRoutine(Resize(ReadyY, ReadyHeight, ReadyPickUpHeight));
    }

    private void EnterDamaged()
    {
        m_canControl = false;
        m_animCtrl?.SetTrigger(_damagedAnimKey);
        m_moveState?.StopWorking();
        if (!IsOwner)
        {
            return;
        }

        if (m_isAttackBtnPressed)
        {
            var held = (int)MathF.Floor((Time.GameTime - m_AttackBtnPressedTime) / OneGaugeChargingInterval);
            var loss = Math.Min(Stamina, Math.Min(3, held + 1));
            SetStamina_RPC(Stamina - loss);
            CancelChargingGauge();
        }

        InvokeLater(nameof(OnDamageRecover), m_damageRecoverTime);
    }

    private void EnterDead()
    {
        m_deadAt = Time.GameTime;
        m_playerDirArrow?.SceneObject.SetActive(false);
        playerShadow?.SceneObject.SetActive(false);
        m_iSkill_0?.Stop();
        m_iSkill_1?.Stop();
        m_iSkill_2?.Stop();
        CancelChargingGauge();
        StopAllRoutines();
        m_canControl = false;
        InputSource = null;
        m_moveState?.StopWorking();
        m_animCtrl?.SetTrigger(_deadAnimKey);
        VFX_Dead?.Play();
        InvokeLater(nameof(Escape), m_deadTime * 0.5f);
        if (IsOwner)
        {
            InvokeLater(nameof(EndDead), m_deadTime);
        }
    }

    private void SetSizes(float y, float height, float pickUpHeight)
    {
        if (m_charCtrl.IsAlive())
        {
            m_charCtrl.Center = new Vector3(m_charCtrl.Center.X, y, m_charCtrl.Center.Z);
            m_charCtrl.Height = height;
        }

        if (m_PickUpCapsuleCollider.IsAlive() && m_charCtrl.IsAlive())
        {
            m_PickUpCapsuleCollider.Center = m_charCtrl.Center;
            m_PickUpCapsuleCollider.Height = pickUpHeight;
        }
    }

    // Grows or shrinks the body and the pick-up capsule over the boarding time.
    private IEnumerator Resize(float y, float height, float pickUpHeight)
    {
        if (!m_charCtrl.IsAlive())
        {
            yield break;
        }

        var fromY = m_charCtrl.Center.Y;
        var fromHeight = m_charCtrl.Height;
        var fromPickUp = m_PickUpCapsuleCollider.IsAlive() ? m_PickUpCapsuleCollider.Height : pickUpHeight;
        for (var t = 0f; t < GetVehicleTime; t += Time.DeltaTime)
        {
            var k = t / GetVehicleTime;
            SetSizes(float.Lerp(fromY, y, k), float.Lerp(fromHeight, height, k), float.Lerp(fromPickUp, pickUpHeight, k));
            yield return null;
        }

        SetSizes(y, height, pickUpHeight);
    }
}
