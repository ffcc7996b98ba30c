using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// What every pooled core shares: the life flags, the owning character found above it, the end event raised once per
/// launch, and the owner test of its "Stop". A core's view belongs to its character's owner (the master for a bot),
/// so only that client ends a core by message; a "Stop" from anybody else is dropped and counted once per cause.
/// </summary>
public abstract class LaunchedCore : NetworkBehaviour, IState
{
    protected const string StopCall = "Stop";

    /// <summary>Life from <see cref="Work"/> to the end, in seconds.</summary>
    public float Duration = 1f;

    [NonSerialized]
    protected bool m_isWorking;

    [NonSerialized]
    protected bool m_isFlying;

    /// <summary>The clock reading at which the life ends (which clock depends on the core).</summary>
    [NonSerialized]
    protected float m_EndTime;

    protected PlayerManager? m_charCore;

    private PoolHome _home;

    // The colliders of the core's own object that its template switches on (what pushes find): off while the core
    // waits in its pool, so that it and its body sit out the physics world there, and on from launch to end.
    private readonly List<Collider> _ownColliders = [];

    // Each character keeps pools of cores, most of them waiting, and a waiting core's frame calls would all return at
    // once: they are paused from the core's return home to its next launch.
    protected LaunchedCore() => FrameCallsPaused = true;

    public event OnStateEnd? OnStateEnd_Call;

    /// <summary>Launched and not yet ended.</summary>
    public bool IsWorking => m_isWorking;

    /// <summary>Still moving.</summary>
    public bool IsFlying => m_isFlying;

    public PlayerManager? CharCore => m_charCore;

    /// <summary>True on the client that decides for the core.</summary>
    protected bool IsMine => View?.IsMine == true;

    public SceneObject GetGameObject() => SceneObject;

    public abstract void Work();

    /// <summary>Ends the life on this client when it works, raising <see cref="OnStateEnd_Call"/> once.</summary>
    public abstract void Stop();

    /// <summary>The remote "Stop": from the core's owner only.</summary>
    [RemoteCall]
    public void Stop(MessageInfo info)
    {
        if (FromOwner(info, StopCall))
        {
            Stop();
        }
    }

    /// <summary>
    /// The owner's end: "Stop" to the other copies (flushed in this frame when <paramref name="now"/>), then the local
    /// stop. Other copies wait for the call.
    /// </summary>
    public void Local_Stop(bool now = false)
    {
        if (!IsMine)
        {
            return;
        }

        if (now)
        {
            View!.RPC_Now(StopCall, CallTarget.Others);
        }
        else
        {
            View!.Call(StopCall, CallTarget.Others);
        }

        Stop();
    }

    /// <summary>
    /// The head of a physics step of a core whose owner ends it at its end time with "Stop" to all: true while it
    /// works and still flies.
    /// </summary>
    protected bool StepLife()
    {
        if (!m_isWorking)
        {
            return false;
        }

        if (IsMine && Time.FixedTime >= m_EndTime)
        {
            View!.RPC_Now(StopCall, CallTarget.All);
            return false;
        }

        return m_isFlying;
    }

    protected override void OnCreate()
    {
        m_charCore = GetComponentInParent<PlayerManager>(includeInactive: true);
        SceneObject.GetComponents(_ownColliders);
        _ownColliders.RemoveAll(static collider => !collider.Enabled);
        SetOwnCollidersOn(false);
    }

    /// <summary>The last step of every end: back under the pool, then the end event.</summary>
    protected void RaiseStateEnd()
    {
        ReturnHome();
        OnStateEnd_Call?.Invoke(this);
    }

    /// <summary>Flies free of the character, whose moves would otherwise carry the core along (see <see cref="PoolHome"/>).</summary>
    protected void LeaveHome()
    {
        _home.Leave(Transform);
        SetOwnCollidersOn(true);
        FrameCallsPaused = false;
    }

    /// <summary>Back under the pool it left at launch.</summary>
    protected void ReturnHome()
    {
        FrameCallsPaused = true;
        SetOwnCollidersOn(false);
        _home.Return(Transform);
    }

    /// <summary>Whether a received call may act: its sender decides for the core's view. Refusals are counted.</summary>
    protected bool FromOwner(in MessageInfo info, string call)
    {
        var view = View;
        return view is not null && SkillAuthority.IsFromDecider(view, info, this, call);
    }

    /// <summary>Whether the pose stream passes now: a working core writes its pose, a copy always reads what came.</summary>
    protected bool StreamsNow(SerializationStream stream) => m_isWorking || !stream.IsWriting;

    /// <summary>A wall in a flying core's way: a solid collider on "StaticCollisionObject".</summary>
    protected static bool IsWall(Collider other) => !other.IsTrigger && other.SceneObject.Layer == Layers.NameToLayer("StaticCollisionObject");

    private void SetOwnCollidersOn(bool on)
    {
        foreach (var collider in _ownColliders)
        {
            if (collider.IsAlive())
            {
                collider.Enabled = on;
            }
        }
    }

    protected static void SetGroup(AffectorContainer? group, bool isWorking)
    {
        if (group.IsAlive())
        {
            group.SetIsWorking(isWorking);
        }
    }
}
