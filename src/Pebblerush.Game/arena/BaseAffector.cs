using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The base of the field hit boxes: the contract with the shared hit-record rules (no exclude list read, no
/// one-shot), off until switched on, and one overlap entry that derived volumes fill in.
/// </summary>
public abstract class BaseAffector : Behaviour, IAffectable
{
    [NonSerialized]
    public HitRecordList<AffectInfo> m_affectInfoList = new();

    [NonSerialized]
    public List<SceneObject> _excludeGO_List = [];

    public float Interval;
    public bool IsWorking;

    [NonSerialized]
    public int m_affectCount;

    [NonSerialized]
    public Affector? _affector;

    [NonSerialized]
    public ColliderContainer? _colliderContainer;

    // Part of the contract; the field volumes confirm no hits, so nothing is kept.
    public event OnAffectDelegate? OnAffect_Call
    {
        add { }
        remove { }
    }

    public virtual int GetAffectCount() => m_affectCount;

    public virtual void SetIsWorking(bool isWorking)
    {
        IsWorking = isWorking;
        if (!isWorking)
        {
            m_affectInfoList.Clear();
        }

        _colliderContainer?.SetIsWorking(isWorking);
    }

    public virtual void SetInterval(float interval) => Interval = interval;

    public virtual void AddAffectedObject(SceneObject obj) => m_affectInfoList.Stamp(obj, Time.GameTime + Interval);

    public virtual void AddExcludeObject(SceneObject obj) => _excludeGO_List.Add(obj);

    /// <summary>The record rule alone: no record, or the game clock strictly past its stamp.</summary>
    public bool CheckCanAffect(SceneObject target) => m_affectInfoList.MayHit(target, Time.GameTime, isOneShot: false);

    protected override void OnCreate()
    {
        _affector = Affector.On(SceneObject);
        _colliderContainer = SceneObject.AddComponent<ColliderContainer>();
    }

    protected override void OnTriggerEntered(Collider other) => ProcessTrigger(other);

    protected override void OnTriggerStaying(Collider other) => ProcessTrigger(other);

    /// <summary>Handles one overlapping collider on a physics step; empty here.</summary>
    protected virtual void ProcessTrigger(Collider other)
    {
    }

    /// <summary>This hit box's record of one target.</summary>
    public sealed class AffectInfo : HitRecord
    {
    }
}
