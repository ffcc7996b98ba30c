using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The knock-back hit box (a character's kick, the vehicle's ram, a yo-yo's push): it pushes targets along its own
/// facing. Receivers are offered the push on every client and act where they own the target; free bodies are
/// pushed by their owner, or everywhere when they have no view. Only the target's owner records and confirms a
/// push ("OnPushAffect"). It reads neither its exclude list nor its affect-all flag.
/// </summary>
public class PushAffector : Behaviour, IAffectable
{
    private const string OnPushAffectCall = "OnPushAffect";

    public bool _isImpulse = true;
    public bool IsAffectAll;
    public bool AffectOnlyObject = true;
    public bool IsWorking;
    public float Interval;
    public int Grade;

    /// <summary>The push in the hit box's facing frame: z along its forward, y up.</summary>
    public Vector3 Force;
    public float Torque;

    [NonSerialized]
    public HitRecordList<PushInfo> m_pushInfoList = new();

    [NonSerialized]
    public List<SceneObject> _excludeGO_List = [];

    [NonSerialized]
    public int m_affectCount;

    public bool UseOnAffect = true;

    [NonSerialized]
    public Affector? _affector;

    [NonSerialized]
    public ColliderContainer? _colliderContainer;

    private NetworkView? _view;

    public event OnAffectDelegate? OnAffect_Call;

    /// <summary>The view on this object, which carries the confirmations.</summary>
    public NetworkView? View => _view.IsAlive() ? _view : _view = GetComponent<NetworkView>();

    /// <summary>The world push: <see cref="Force"/> turned into the frame that looks along the hit box's forward with up as near world up as possible.</summary>
    public Vector3 PushDirection => Vector3.Transform(Force, Rotations.LookRotation(Transform.Forward, Vector3.UnitY));

    /// <summary>The tumble given to free bodies, about the hit box's horizontal right axis.</summary>
    public Vector3 PushTorque => Vector3.Cross(Vector3.UnitY, Transform.Forward) * Torque;

    public int GetAffectCount() => m_affectCount;

    public void SetIsWorking(bool isWorking)
    {
        IsWorking = isWorking;
        _colliderContainer?.SetIsWorking(isWorking);
        if (!isWorking)
        {
            m_affectCount = 0;
            m_pushInfoList.Clear();
        }
    }

    public void SetInterval(float interval) => Interval = interval;

    public void AddAffectedObject(SceneObject obj) => m_pushInfoList.Stamp(obj, Time.GameTime + Interval);

    public void AddExcludeObject(SceneObject obj) => _excludeGO_List.Add(obj);

    /// <summary>Pushes the object of <paramref name="viewID"/> once, on its owner, ignoring the working flag, the records and the team.</summary>
    public void PushOnce(int viewID, Vector3 force, Vector3 torque)
    {
        var victim = (View?.Client ?? RealtimeNetwork.Client).FindView(viewID);
        if (victim is null || !victim.IsMine)
        {
            return;
        }

        if (victim.GetComponent<IForceReceivable>() is { } receiver)
        {
            receiver.AddForce(Grade, force, _isImpulse);
        }
        else
        {
            var collider = victim.GetComponent<Collider>();
            var body = collider is null ? null : collider.AttachedBody is { IsKinematic: false } attached ? attached : collider.Transform.Parent?.SceneObject.GetComponentInParent<RigidBody>();
            if (body is null)
            {
                return;
            }

            body.AddForce(force, ForceMode.Impulse);
            body.AddTorque(torque, ForceMode.Impulse);
        }

        if (UseOnAffect)
        {
            HitConfirmation.SendFromVictimOwner(View, OnPushAffectCall, viewID);
        }
    }

    [RemoteCall]
    public void OnPushAffect(int viewID, MessageInfo info)
    {
        if (HitConfirmation.IsFromVictimOwner(View, viewID, info, OnPushAffectCall))
        {
            HitConfirmation.Raise(OnAffect_Call, ref m_affectCount, viewID);
        }
    }

    protected override void OnCreate()
    {
        _affector = Affector.On(SceneObject);
        _colliderContainer = SceneObject.AddComponent<ColliderContainer>();
    }

    protected override void OnTriggerEntered(Collider other) => ProcessTrigger(other);

    protected override void OnTriggerStaying(Collider other) => ProcessTrigger(other);

    private void ProcessTrigger(Collider other)
    {
        if (!IsWorking)
        {
            return;
        }

        var target = other.SceneObject;
        var now = Time.GameTime;
        var view = HitConfirmation.ViewOf(target);
        if (target.GetComponent<IForceReceivable>() is { } receiver)
        {
            if (!m_pushInfoList.MayHit(target, now, isOneShot: false)
                || (!AffectOnlyObject && Affector.IsSameTeam(_affector, target.GetComponent<AffectedObject>())))
            {
                return;
            }

            receiver.AddForce(Grade, PushDirection, _isImpulse);

            // Only the owner records and confirms: elsewhere the receiver did nothing. A receiver without a view is owned nowhere.
            if (view is null || !view.IsMine)
            {
                return;
            }

            AddAffectedObject(target);
        }
        else if (other.AttachedBody is { IsKinematic: false } body)
        {
            if ((view is not null && !view.IsMine) || !m_pushInfoList.MayHit(target, now, isOneShot: false))
            {
                return;
            }

            AddAffectedObject(target);
            body.AddForce(PushDirection, ForceMode.Impulse);
            body.AddTorque(PushTorque, ForceMode.Impulse);

            // A body without a view is pushed on every client and never confirmed.
            if (view is null)
            {
                return;
            }
        }
        else
        {
            return;
        }

        if (UseOnAffect)
        {
            HitConfirmation.SendFromVictimOwner(View, OnPushAffectCall, view.ViewId);
        }
    }

    /// <summary>This hit box's record of one pushed target: pushed again once the game clock is past <see cref="PushTimeStamp"/>.</summary>
    public sealed class PushInfo : IHitRecord
    {
        public SceneObject? Target;

        /// <summary>Seconds on the game clock.</summary>
        public float PushTimeStamp;

        SceneObject? IHitRecord.Target
        {
            get => Target;
            set => Target = value;
        }

        float IHitRecord.Stamp
        {
            get => PushTimeStamp;
            set => PushTimeStamp = value;
        }
    }
}
