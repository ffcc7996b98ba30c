using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The skeleton every skill of a character or of the robot vehicle shares: the flags behind <see cref="ISkill"/>,
/// the end event, the stop (nothing while idle; else idle, the skill's own undoing, then the end event as its last
/// step), the animation events a working skill takes, the remote stop and the owner test of every phase call.
/// </summary>
public abstract class SkillBehaviour : NetworkBehaviour, ISkill
{
    protected const string StopCall = "Stop";

    [NonSerialized]
    protected bool m_isWorking;

    [NonSerialized]
    protected bool m_canBeSkipped;

    // Every host carries each of its skills, and most of them are stopped most of the time.
    private readonly bool _pausedWhileStopped;

    protected SkillBehaviour()
    {
    }

    /// <summary>For a skill whose per-step and per-frame calls all return at once while it does not work: it gets them only while it works (see <see cref="SetWorking"/>).</summary>
    protected SkillBehaviour(bool pausedWhileStopped)
    {
        _pausedWhileStopped = pausedWhileStopped;
        FrameCallsPaused = pausedWhileStopped;
    }

    public event OnSkillEndUse? OnEndSkillUseCall;

    public bool IsWorking => m_isWorking;

    public bool CanBeSkipped => m_canBeSkipped;

    public abstract bool CanBeMoveSkipped { get; }

    /// <summary>True on the client that decides for the skill (the host's owner; the master for a bot or an unridden vehicle).</summary>
    protected bool IsMine => View?.IsMine == true;

    /// <summary>The host was found among the parents.</summary>
    protected abstract bool HasHost { get; }

    public abstract void Use();

    /// <summary>Ends the action at once when it works: idle first, then <see cref="OnStop"/>, then the end event.</summary>
    public void Stop()
    {
        if (!m_isWorking)
        {
            return;
        }

        SetWorking(false);
        OnStop();
        OnEndSkillUseCall?.Invoke();
    }

    /// <summary>Animation events reach <see cref="OnWorkingAnimEvent"/> only while the skill works.</summary>
    public virtual void OnAnimEvent(string str)
    {
        if (m_isWorking && str is not null)
        {
            OnWorkingAnimEvent(str);
        }
    }

    /// <summary>The remote stop "Stop" (the skills that stop by a queued "Stop_RPC" are never sent it): from the owner only.</summary>
    [RemoteCall]
    public void Stop(MessageInfo info)
    {
        if (FromOwner(info, StopCall))
        {
            Stop();
        }
    }

    /// <summary>Starts or ends the work; a skill made paused while stopped gets its per-step and per-frame calls only while it works.</summary>
    protected void SetWorking(bool working)
    {
        m_isWorking = working;
        if (_pausedWhileStopped)
        {
            FrameCallsPaused = !working;
        }
    }

    /// <summary>What the skill switches off and gives back when it stops, after it went idle and before the end event.</summary>
    protected virtual void OnStop()
    {
    }

    /// <summary>One animation event, by name, while the skill works; names a skill does not know are ignored.</summary>
    protected virtual void OnWorkingAnimEvent(string str)
    {
    }

    /// <summary>
    /// Whether a received phase call may act: its sender decides for the skill's view and the host exists. A refusal
    /// is counted under the skill's type and the call's name.
    /// </summary>
    protected bool FromOwner(in MessageInfo info, string call)
    {
        var view = View;
        return view is not null && HasHost && SkillAuthority.IsFromDecider(view, info, this, call);
    }

    protected static void SetGroup(AffectorContainer? group, bool isWorking)
    {
        if (group.IsAlive())
        {
            group.SetIsWorking(isWorking);
        }
    }

    /// <summary>Switches every group of <paramref name="groups"/> on or off.</summary>
    protected static void SetGroups(List<AffectorContainer> groups, bool isWorking)
    {
        foreach (var group in groups)
        {
            SetGroup(group, isWorking);
        }
    }

    protected static void PlayVfx(ParticleSystem? vfx)
    {
        if (vfx.IsAlive())
        {
            vfx.Play();
        }
    }

    protected static void StopVfx(ParticleSystem? vfx)
    {
        if (vfx.IsAlive())
        {
            vfx.Stop();
        }
    }
}
