using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The hit box that knocks targets away from its centre with a lift (the crossing cars). Its colliders stay as
/// authored; only the working flag gates it. Every client that sees an overlap offers the push and, when asked,
/// confirms it with "OnAffect", so each copy counts one confirmation per client that saw it.
/// </summary>
public class ForceAffector : Behaviour, IAffectable
{
    private const string OnAffectCall = "OnAffect";

    public bool _isImpulse = true;

    [NonSerialized]
    public HitRecordList<AffectInfo> m_affectInfoList = new();

    [NonSerialized]
    public List<SceneObject> _excludeGO_List = [];

    public bool IsAffectAll;
    public bool IsOneShot;
    public float Interval;
    public bool IsWorking;
    public int Grade;

    /// <summary>Magnitude factor of the push; the cars scale it with their speed.</summary>
    public float Force;

    /// <summary>Added to the outward direction: the lift.</summary>
    public Vector3 offset = new(0f, 1f, 0f);
    public float Torque;

    [NonSerialized]
    public int m_affectCount;

    public bool UseNetOnAffect;

    [NonSerialized]
    public PlayerManager? _charCore;

    [NonSerialized]
    public Affector? _affector;

    private NetworkView? _view;

    public event OnAffectDelegate? OnAffect_Call;

    /// <summary>The view on this object, which carries the confirmations.</summary>
    public NetworkView? View => _view.IsAlive() ? _view : _view = GetComponent<NetworkView>();

    public int GetAffectCount() => m_affectCount;

    public void SetIsWorking(bool isWorking)
    {
        IsWorking = isWorking;
        if (!isWorking)
        {
            m_affectCount = 0;
            m_affectInfoList.Clear();
        }
    }

    public void SetInterval(float interval) => Interval = interval;

    public void AddAffectedObject(SceneObject obj) => m_affectInfoList.Stamp(obj, Time.GameTime + Interval);

    public void AddExcludeObject(SceneObject obj) => _excludeGO_List.Add(obj);

    /// <summary>
    /// The outward direction from the hit box to <paramref name="target"/> plus the lift. A target exactly at the
    /// centre has no outward direction and gets the lift alone, rather than a push of not-a-number.
    /// </summary>
    public Vector3 Outward(Vector3 target)
    {
        var away = target - Transform.Position;
        var length = away.Length();
        return (length > 0f ? away / length : Vector3.Zero) + offset;
    }

    [RemoteCall]
    public void OnAffect(int viewID, MessageInfo info)
    {
        // Every client that saw the overlap confirms it, by design; only a confirmation naming no view is dropped.
        if (HitConfirmation.NamesAView(View, viewID, OnAffectCall))
        {
            HitConfirmation.Raise(OnAffect_Call, ref m_affectCount, viewID);
        }
    }

    protected override void OnCreate()
    {
        _charCore = GetComponentInParent<PlayerManager>(includeInactive: true);
        _affector = SceneObject.AddComponent<Affector>();
    }

    protected override void OnTriggerEntered(Collider other) => ProcessTrigger(other);

    protected override void OnTriggerStaying(Collider other) => ProcessTrigger(other);

    private bool MayAffect(SceneObject target) =>
        !_excludeGO_List.Contains(target) && m_affectInfoList.MayHit(target, Time.GameTime, IsOneShot);

    private void ProcessTrigger(Collider other)
    {
        if (!IsWorking)
        {
            return;
        }

        var target = other.SceneObject;

        // A child collider stands for its parent: the receiver and the marker sit there; records, view and direction stay the child's.
        var owner = other.HasTag(TagDefine.ChildCollider) ? target.Transform.Parent?.SceneObject ?? target : target;
        var outward = Outward(target.Transform.Position);
        var view = HitConfirmation.ViewOf(target);
        if (owner.GetComponent<IForceReceivable>() is { } receiver)
        {
            if (!MayAffect(target) || (!IsAffectAll && Affector.IsSameTeam(_affector, owner.GetComponent<AffectedObject>())))
            {
                return;
            }

            AddAffectedObject(target);
            receiver.AddForce(Grade, outward * Force, _isImpulse);
            if (UseNetOnAffect && view is not null)
            {
                HitConfirmation.Send(View, OnAffectCall, view.ViewId);
            }
        }
        else if (other.AttachedBody is { IsKinematic: false } body)
        {
            if ((view is not null && !view.IsMine) || !MayAffect(target))
            {
                return;
            }

            AddAffectedObject(target);
            body.AddForce(outward * Force, ForceMode.Impulse);
            body.AddTorque(Vector3.Cross(Vector3.UnitY, outward) * Torque, ForceMode.Impulse);
            if (UseNetOnAffect && view is not null)
            {
                HitConfirmation.Send(View, OnAffectCall, view.ViewId);
            }
        }
    }

    /// <summary>This hit box's record of one target.</summary>
    public sealed class AffectInfo : HitRecord
    {
    }
}
