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

    private readonly Stack<Pulse> _sparePulses = new(2);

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
    public void SetIsWorkingOneFrame() => RunRoutine((_sparePulses.Count > 0 ? _sparePulses.Pop() : new Pulse(this)).Restarted());

    protected override void OnCreate()
    {
        GetComponentsInChildren(s_found, includeInactive: true);
        m_iAffectors = [.. s_found];
        s_found.Clear();
        _sparePulses.Push(new Pulse(this));
    }

    /// <summary>
    /// One pulse as a routine: on, the rest of the frame and the next whole physics step, off. Pulses are kept and
    /// reused, since a leap's landing or a bomb pulses all match long; two at once each run their own.
    /// </summary>
    private sealed class Pulse(AffectorContainer owner) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public Pulse Restarted()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    owner.SetIsWorking(true);
                    Current = WaitFrameEnd.Instance;
                    return true;
                case 1:
                    Current = WaitPhysicsStep.Instance;
                    return true;
                case 2:
                    owner.SetIsWorking(false);
                    owner._sparePulses.Push(this);
                    break;
            }

            Current = null;
            return false;
        }

        public void Reset() => Restarted();
    }
}
