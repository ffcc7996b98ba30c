using System.Collections;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Drives every hit box on its object and below as one: skills, projectiles, bombs, props and hazards switch,
/// pulse and listen through it. The hit boxes are gathered once at creation (inactive ones included); hit
/// boxes added later are not seen.
/// </summary>
public class AffectorContainer : Behaviour
{
    private static readonly List<IAffectable> s_found = [];

    public IAffectable[] m_iAffectors = [];

    /// <summary>True when at least one hit box has counted a confirmed hit.</summary>
    public bool IsAffectOnce
    {
        get
        {
            foreach (var affector in m_iAffectors)
            {
                if (affector.GetAffectCount() > 0)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>True when every hit box has counted a confirmed hit (and for a container without hit boxes).</summary>
    public bool IsAllAffect
    {
        get
        {
            foreach (var affector in m_iAffectors)
            {
                if (affector.GetAffectCount() <= 0)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public void SetIsWorking(bool isWorking)
    {
        foreach (var affector in m_iAffectors)
        {
            affector.SetIsWorking(isWorking);
        }
    }

    public void SetInterval(float interval)
    {
        foreach (var affector in m_iAffectors)
        {
            affector.SetInterval(interval);
        }
    }

    public void AddAffectedObject(SceneObject obj)
    {
        foreach (var affector in m_iAffectors)
        {
            affector.AddAffectedObject(obj);
        }
    }

    public void AddExcludeObject(SceneObject obj)
    {
        foreach (var affector in m_iAffectors)
        {
            affector.AddExcludeObject(obj);
        }
    }

    /// <summary>Subscribes on every hit box; a callback subscribed twice is raised twice.</summary>
    public void Add_OnAffectCallback(OnAffectDelegate callback)
    {
        foreach (var affector in m_iAffectors)
        {
            affector.OnAffect_Call += callback;
        }
    }

    public void Remove_OnAffectCallback(OnAffectDelegate callback)
    {
        foreach (var affector in m_iAffectors)
        {
            affector.OnAffect_Call -= callback;
        }
    }

    /// <summary>
    /// The pulse of explosions, landings and bursts: on at once, for the rest of this frame and the whole next
    /// physics step with its contacts, then off. Each call runs on its own; the first to end switches all off.
    /// </summary>
    public void SetIsWorkingOneFrame() => StartRoutine(Pulse());

    protected override void OnCreate()
    {
        GetComponentsInChildren(s_found, includeInactive: true);
        m_iAffectors = [.. s_found];
        s_found.Clear();
    }

    private IEnumerator Pulse()
    {
        SetIsWorking(true);
        yield return WaitFrameEnd.Instance;
        yield return WaitPhysicsStep.Instance;
        SetIsWorking(false);
    }
}
