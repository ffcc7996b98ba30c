using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Lets a trigger volume pass overlapping damage hit boxes on to a victim. Inert until something sets a forward
/// target and switches it on; nothing in the game does.
/// </summary>
public class HPAffectReceiver : Behaviour
{
    [NonSerialized]
    public IHitable? TargetToForward;

    public Collider? Col;

    public HPAffectEvent OnHPAffectEvent = new();

    public float Interval;

    public int _teamNum = -1;

    [NonSerialized]
    public List<AffectInfo> _affectInfo_List = [];

    public bool IsWorking { get; set; }

    public bool HasTeam => _teamNum >= 0;

    public void Init(int teamNum) => _teamNum = teamNum;

    protected override void OnTriggerStaying(Collider other)
    {
        if (!IsWorking || TargetToForward is null || other.GetComponent<HPAffector>() is not { } affector)
        {
            return;
        }

        AffectInfo? record = null;
        foreach (var info in _affectInfo_List)
        {
            if (info.Affecter == other)
            {
                record = info;
                break;
            }
        }

        if (record is not null && Time.GameTime < record.IgnoreTimeStamp)
        {
            return;
        }

        if (!TargetToForward.OnHitDamage(affector.Grade, affector.Damage, affector.View?.ViewId ?? 0))
        {
            return;
        }

        if (record is null)
        {
            _affectInfo_List.Add(new AffectInfo { Affecter = other, IgnoreTimeStamp = Time.GameTime + Interval });
        }
        else
        {
            record.IgnoreTimeStamp = Time.GameTime + Interval;
        }
    }

    /// <summary>A damage hit box's collider and the game time before which it is not forwarded again.</summary>
    public sealed class AffectInfo
    {
        public Collider? Affecter;

        public float IgnoreTimeStamp;
    }
}
