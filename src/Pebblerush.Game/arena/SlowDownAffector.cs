using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A volume that halves the steering speed of the characters inside it, on every client and without messages.
/// It confirms nothing and counts nothing. A volume disabled or destroyed while on leaves its characters slowed.
/// </summary>
public class SlowDownAffector : Behaviour, IAffectable
{
    private const float SlowFactor = 0.5f;
    private const float FullSpeed = 1f;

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

    [NonSerialized]
    public ColliderContainer? _colliderContainer;

    // Part of the contract; a slowing volume never confirms a hit.
    public event OnAffectDelegate? OnAffect_Call
    {
        add { }
        remove { }
    }

    public int GetAffectCount() => m_affectCount;

    /// <summary>Switching off first gives full speed back to every character it slowed.</summary>
    public void SetIsWorking(bool isWorking)
    {
        IsWorking = isWorking;
        _colliderContainer?.SetIsWorking(isWorking);
        if (isWorking)
        {
            return;
        }

        for (var i = 0; i < m_affectInfoList.Count; i++)
        {
            if (CharacterOf(m_affectInfoList[i].Target) is { } character)
            {
                character.ManualSpeedDebuffFactor = FullSpeed;
            }
        }

        m_affectCount = 0;
        m_affectInfoList.Clear();
    }

    public void SetInterval(float interval) => Interval = interval;

    public void AddAffectedObject(SceneObject obj) => m_affectInfoList.Stamp(obj, Time.GameTime + Interval);

    public void AddExcludeObject(SceneObject obj) => _excludeGO_List.Add(obj);

    public bool CheckCanAffect(SceneObject target)
    {
        if (_excludeGO_List.Contains(target))
        {
            return false;
        }

        if (!IsAffectAll && Affector.IsSameTeam(Affector, target.GetComponent<AffectedObject>()))
        {
            return false;
        }

        return m_affectInfoList.MayHit(target, Time.GameTime, IsOneShot);
    }

    /// <summary>Gives the character of <paramref name="obj"/> full speed back and forgets its record.</summary>
    public void RemoveAffectedObject(SceneObject obj)
    {
        if (m_affectInfoList.Find(obj) is null)
        {
            return;
        }

        if (CharacterOf(obj) is { } character)
        {
            character.ManualSpeedDebuffFactor = FullSpeed;
        }

        m_affectInfoList.Remove(obj);
    }

    protected override void OnCreate()
    {
        _colliderContainer = SceneObject.AddComponent<ColliderContainer>();
        CharCore = GetComponentInParent<PlayerManager>(includeInactive: true);
        Affector = Affector.On(SceneObject);
    }

    protected override void OnTriggerEntered(Collider other) => ProcessTrigger(other);

    protected override void OnTriggerStaying(Collider other) => ProcessTrigger(other);

    protected override void OnTriggerExited(Collider other)
    {
        if (IsWorking && CharacterOf(other.SceneObject) is not null)
        {
            RemoveAffectedObject(other.SceneObject);
        }
    }

    private static PlayerManager? CharacterOf(SceneObject? obj) => obj.IsAlive() ? obj.GetComponent<PlayerManager>() : null;

    private void ProcessTrigger(Collider other)
    {
        if (!IsWorking)
        {
            return;
        }

        var target = other.SceneObject;
        if (CharacterOf(target) is not { } character || !CheckCanAffect(target))
        {
            return;
        }

        AddAffectedObject(target);
        character.ManualSpeedDebuffFactor = SlowFactor;
    }

    /// <summary>This hit box's record of one target.</summary>
    public sealed class AffectInfo : HitRecord
    {
    }
}
