using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Drives every animator of a model as one.</summary>
public class CharacterAnimatorController : Behaviour
{
    private readonly List<CharacterAnimatorStruct> m_animator = [];
    private string? m_floatName;
    private int m_floatHash;

    /// <summary>The held animators, in order.</summary>
    public int AnimatorCount => m_animator.Count;

    public void Init() => Reset(null);

    /// <summary>Holds the given animators, or every active animator on this object and below when none are given.</summary>
    public void Reset(Animator[]? animators)
    {
        m_animator.Clear();
        animators ??= SceneObject.GetComponentsInChildren<Animator>();
        foreach (var animator in animators)
        {
            if (animator is not null)
            {
                m_animator.Add(new CharacterAnimatorStruct(animator));
            }
        }
    }

    public void SetBool(string name, bool value)
    {
        foreach (var held in m_animator)
        {
            if (held.m_Animator.IsAlive())
            {
                held.m_Animator.SetBool(name, value);
            }
        }
    }

    public void SetTrigger(string name)
    {
        foreach (var held in m_animator)
        {
            if (held.m_Animator.IsAlive())
            {
                held.m_Animator.SetTrigger(name);
            }
        }
    }

    public void ResetTrigger(string name)
    {
        foreach (var held in m_animator)
        {
            if (held.m_Animator.IsAlive())
            {
                held.m_Animator.ResetTrigger(name);
            }
        }
    }

    public void SetFloat(string name, float value)
    {
        // Set at every physics step of a knock-out: the name's hash is kept while the same name comes again.
        if (!ReferenceEquals(name, m_floatName))
        {
            m_floatHash = AnimationHash.Of(name);
            m_floatName = name;
        }

        foreach (var held in m_animator)
        {
            if (held.m_Animator.IsAlive())
            {
                held.m_Animator.SetFloat(m_floatHash, value);
            }
        }
    }

    /// <summary>Clears every trigger of every held animator, then sets <paramref name="name"/>, so no earlier trigger fires after it.</summary>
    public void SetTriggerAndResetOthers(string name)
    {
        foreach (var held in m_animator)
        {
            if (held.m_Animator.IsAlive())
            {
                held.ResetTriggers();
            }
        }

        SetTrigger(name);
    }

    /// <summary>Restarts state <paramref name="name"/> on every held animator at the furthest normalized time any of them is at in it.</summary>
    public void DoSyncAnimators(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var dot = name.IndexOf('.', StringComparison.Ordinal);
        var stateName = dot < 0 ? name : name[..dot];
        var t = 0f;
        foreach (var held in m_animator)
        {
            if (!held.m_Animator.IsAlive())
            {
                continue;
            }

            var info = held.m_Animator.GetCurrentStateInfo(0);
            if (info.IsName(stateName) && info.NormalizedTime > t)
            {
                t = info.NormalizedTime;
            }
        }

        foreach (var held in m_animator)
        {
            if (held.m_Animator.IsAlive())
            {
                held.m_Animator.Play(name, -1, t);
            }
        }
    }

    /// <summary>One held animator with its parameter list, read on first use and kept.</summary>
    public sealed class CharacterAnimatorStruct(Animator animator)
    {
        private AnimatorParameter[]? _cachedParameters;
        private AnimatorController? _cachedController;

        public Animator m_Animator { get; } = animator;

        public AnimatorParameter[] CachedParameters
        {
            get
            {
                if (_cachedParameters is null)
                {
                    _cachedController = m_Animator.Controller;
                    _cachedParameters = [.. m_Animator.Parameters];
                }

                return _cachedParameters;
            }
        }

        /// <summary>Resets the triggers of the kept parameter list by name.</summary>
        public void ResetTriggers()
        {
            var parameters = CachedParameters;
            if (ReferenceEquals(_cachedController, m_Animator.Controller))
            {
                // The kept list is the animator's own: it clears the same triggers without a lookup per name.
                m_Animator.ResetAllTriggers();
                return;
            }

            foreach (var parameter in parameters)
            {
                if (parameter.Kind == AnimatorParameterKind.Trigger)
                {
                    m_Animator.ResetTrigger(parameter.NameHash);
                }
            }
        }
    }
}
