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
/// agree on the new owner without another message. Its states are in VehicleCore.States.cs, its damage and falls in
/// VehicleCore.Damage.cs, its driving in VehicleCore.Driving.cs; what it keeps between frames is kept by its parts,
/// its ride, its skill slots, its aim, its charge, its places and its wreck clock.
/// </summary>
public partial class VehicleCore : NetworkListenerBehaviour, IHitable, IStreamObserver, IFloorProbed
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
    public float GetVehicleTime = 0.4f;
    public float ReadyHeight = 2.2f;
    public float ReadyPickUpHeight = 2.6f;
    public float ReadyY = 1.1f;
    public float StandHeight = 3.2f;
    public float StandPickUpHeight = 3.6f;
    public float StandY = 1.6f;
    public ParticleSystem? VFX_Dead;
    public float m_deadTime = 2f;
    public float m_readyTime = 10f;
    public float m_damageRecoverTime = 1f;
    public float m_floorRayDistanceOffset = 0.3f;
    public float m_floorRayInterval = 0.2f;
    public Vector3 m_respawnOffset = new(0f, 0.1f, 0f);
    public int m_fallDamage = 2;
    public Transform? Turret_Tr;
    public float ShotRotThreshold = 0.4f;
    public int RuvStamina = 6;
    public int Stamina = 6;
    public bool m_isAttackBtnPressed;
    public float m_AttackBtnPressedTime;
    public float OneGaugeChargingInterval = 1f;
    public float ClearGaugeTime = 2f;
    public float OneStaminaUpTime = 1f;
    public SceneObject? Skill_0;
    public SceneObject? Skill_1;
    public SceneObject? Skill_2;
    public SceneObject? Range_GO;
    public PlayerShadow? playerShadow;
    public ParticleSystem? VFX_Damaged;
    public Transform? Center;

    private readonly VehicleParts _parts = new();
    private readonly VehicleRide _ride = new();
    private readonly VehicleSkillSlots _skills = new();
    private readonly VehicleAim _aim = new();
    private readonly VehicleCharge _charge = new();
    private readonly VehiclePlaces _places = new();
    private readonly FloorProbe _floorProbe = new();
    private readonly WreckClock _wreck = new();

    public Transform CenterTr => Center.IsAlive() ? Center : Transform;

    public bool IsDead => VehicleState == VehicleStateEnum.Dead;

    public bool IsActiveRide => _ride.Rider is not null && VehicleState is VehicleStateEnum.Drive or VehicleStateEnum.Skill_0
        or VehicleStateEnum.Skill_1 or VehicleStateEnum.Skill_2 or VehicleStateEnum.Damaged;

    public bool IsGrounded => _parts.Controller.IsAlive() && _parts.Controller.IsGrounded;

    public bool IsControlledByCharacter => _ride.Rider is not null;

    public PlayerManager? Rider => _ride.Rider;

    public bool CanControl
    {
        get => _ride.CanControl;
        set => _ride.CanControl = value;
    }

    public Vector3 ShotDir
    {
        get => _aim.ShotDir;
        set => _aim.ShotDir = value;
    }

    public ForceReceivableBody? ForceReceivableBody => _parts.ForceReceivableBody;

    public CharacterController? Controller => _parts.Controller;

    public CharacterAnimatorController? AnimCtrl => _parts.AnimCtrl;

    public VehicleMoveState? MoveState => _parts.MoveState;

    public PickUpRequester? PickUpRequester => _parts.PickUpRequester;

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
        _ride.Rider = rider;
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

    public void ChangeOwner(int id) => _ride.HandTo(id, _parts.Views);

    /// <summary>Every client: the rider stepped out.</summary>
    public virtual void GetOff() => SetVehicleState(VehicleStateEnum.GetOff);

    public override void OnPlayerLeft(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (View is null || player.ActorNumber != _ride.OwnerActor)
        {
            return;
        }

        var wasRidden = VehicleState == VehicleStateEnum.GetOn || IsActiveRide;
        ChangeOwner(Client.CurrentRoom?.MasterClientId ?? 0);
        _ride.Rider = null;
        if (wasRidden)
        {
            SetVehicleState(VehicleStateEnum.GetOff);
        }
        else if (IsDead && IsOwner)
        {
            // The leaver's scheduled steps left with it: the new owner finishes the sequence on time.
            var (vanish, delay) = _wreck.Remaining(Time.GameTime, m_deadTime, m_readyTime);
            InvokeLater(vanish ? nameof(EndDead) : nameof(Ready), delay);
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
            stream.Write(_aim.ShotDir);
        }
        else if (stream.HasMore)
        {
            _aim.ShotDir = stream.ReadVector3();
        }
    }

    protected override void OnCreate()
    {
        _parts.Find(this);
        if (_parts.VisualModel is { } model && model.Transform.ChildCount > 0)
        {
            var first = model.Transform.GetChild(0).SceneObject;
            _ = first.GetComponent<AnimatorListener>() ?? first.AddComponent<AnimatorListener>();
        }

        var arrow = _parts.DirArrow;
        arrow?.Init(TeamType.none, false);
        _aim.ArrowDir = Transform.Forward;
        if (arrow is not null)
        {
            arrow.Transform.LookAt(arrow.Transform.Position + _aim.ArrowDir);
        }

        _ = GetComponent<AffectedObject>() ?? SceneObject.AddComponent<AffectedObject>();
    }

    protected override void OnStart()
    {
        _parts.AnimCtrl?.Init();
        _parts.MoveState?.Init(this);
        _parts.ForceReceivableBody?.Work();
        if (_parts.ColorFlicker is { } flicker && _parts.VisualModel is { } model)
        {
            flicker.SetMaterials([.. model.Material_List]);
        }

        _places.RememberStart(Transform);
        _aim.ShotDir = Transform.Forward;
        _skills.Bind(Skill_0, Skill_1, Skill_2, OnEndUse_Skill_0, OnEndUse_Skill_1, OnEndUse_Skill_2);
        SetVehicleState(VehicleStateEnum.Ready);
    }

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
}
