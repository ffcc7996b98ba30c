using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The fields and rules that the damage hit box and the slowing volume share: the template flags, the hit records,
/// the exclude list read before the team test, and the markers found at creation. The fields keep the order the
/// templates were authored in, so a derived hit box adds none that the serializer writes.
/// </summary>
public abstract class HitBoxAffector : Behaviour, IAffectable
{
    public bool IsAffectAll;
    public bool EnableNetAffectCheck;

    [NonSerialized]
    public HitRecordList<AffectInfo> m_affectInfoList = new();

    [NonSerialized]
    public List<SceneObject> _excludeGO_List = [];

    public bool IsOneShot;
    public float Interval;
    public bool IsWorking;
    public int Grade;
    public int Damage;

    [NonSerialized]
    public int m_affectCount;

    [NonSerialized]
    public PlayerManager? CharCore;

    [NonSerialized]
    public Affector? Affector;

    public abstract event OnAffectDelegate? OnAffect_Call;

    public int GetAffectCount() => m_affectCount;

    public abstract void SetIsWorking(bool isWorking);

    public void SetInterval(float interval) => Interval = interval;

    public void AddAffectedObject(SceneObject obj) => m_affectInfoList.Stamp(obj, Time.GameTime + Interval);

    public void AddExcludeObject(SceneObject obj) => _excludeGO_List.Add(obj);

    /// <summary>Whether <paramref name="target"/> may be hit now: exclude list, team, then its hit record.</summary>
    public bool CheckCanAffect(SceneObject target) => IsEligible(target) && MayHitNow(target);

    /// <summary>The exclude list and the team test: lookups on the target, where the hit record is this hit box's own.</summary>
    protected bool IsEligible(SceneObject target) =>
        !_excludeGO_List.Contains(target) && (IsAffectAll || !Affector.IsSameTeam(Affector, target.GetComponent<AffectedObject>()));

    protected bool MayHitNow(SceneObject target) => m_affectInfoList.MayHit(target, Time.GameTime, IsOneShot);

    // Each kind keeps its colliders in the field its templates name.
    protected abstract void KeepColliders(ColliderContainer colliders);

    protected override void OnCreate()
    {
        KeepColliders(SceneObject.AddComponent<ColliderContainer>());
        CharCore = GetComponentInParent<PlayerManager>(includeInactive: true);
        Affector = Affector.On(SceneObject);
    }

    protected override void OnTriggerEntered(Collider other) => ProcessTrigger(other);

    protected override void OnTriggerStaying(Collider other) => ProcessTrigger(other);

    /// <summary>Handles one overlapping collider on a physics step.</summary>
    protected abstract void ProcessTrigger(Collider other);

    /// <summary>This hit box's record of one target.</summary>
    public sealed class AffectInfo : HitRecord
    {
    }
}
