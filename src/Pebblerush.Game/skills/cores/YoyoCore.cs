using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// What the three yo-yos share beyond the core contract: the model switch and the trail, whose length in time is
/// kept at 0 while the yo-yo waits, so a pooled yo-yo never draws a trail from its previous position; a waiting
/// trail records nothing either (it would take a point at every frame as the character walks).
/// </summary>
public abstract class YoyoCore : LaunchedCore
{
    public GameObjActiveChanger? ModelActiveChanger;
    public TrailRenderer? Trail;

    [NonSerialized]
    protected float m_originalTrailTime;

    /// <summary>The launch: the trail gets its length back, starting where the yo-yo is now.</summary>
    protected void RestoreTrail()
    {
        if (Trail.IsAlive())
        {
            Trail.Clear();
            Trail.Time = m_originalTrailTime;
            Trail.Emitting = true;
        }
    }

    protected void HideTrail()
    {
        if (Trail.IsAlive())
        {
            Trail.Time = 0f;
            Trail.Emitting = false;
            Trail.Clear();
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Trail.IsAlive())
        {
            m_originalTrailTime = Trail.Time;
            Trail.Time = 0f;
            Trail.Emitting = false;
        }
    }

    protected override void OnStart() => ModelActiveChanger?.SetActive(m_isWorking);
}
