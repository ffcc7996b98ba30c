using System.Collections;

namespace Pebblerush.Engine;

/// <summary>
/// A component that can be enabled and receives the life-cycle calls. Each call is made only when the concrete type
/// overrides it (checked once per type), so an empty behaviour costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _frameCallsPaused;

    protected Behaviour()
    {
        Callbacks = BehaviourCallbacks.For(GetType());
    }

    /// <summary>Whether the behaviour takes part; a disabled behaviour gets no per-frame calls (its routines keep running).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;

            // A constructor may set the flag before the component is attached; attaching applies it.
            if (IsAttached && !IsDestroyed)
            {
                Lifecycle.Refresh(this);
            }
        }
    }

    /// <summary>
    /// While true the behaviour keeps its place among the per-step, per-frame, late and GUI calls but gets none of
    /// them, at no cost per frame: for a pooled or stopped part whose calls would all return at once. Its other calls
    /// (creation, enable, start, contacts, disable, destroy) and its routines and timed calls go on as before.
    /// </summary>
    protected internal bool FrameCallsPaused
    {
        get => _frameCallsPaused;
        set
        {
            if (_frameCallsPaused == value)
            {
                return;
            }

            _frameCallsPaused = value;
            Lifecycle.SetPaused(this, value);
        }
    }

    /// <summary>True while the behaviour is enabled on an object that is active in the hierarchy (between its enable and disable calls).</summary>
    public bool IsActiveAndEnabled => IsLive;

    internal BehaviourCallback Callbacks { get; }

    internal bool IsCreated { get; set; }

    internal bool IsLive { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsStartQueued { get; set; }

    internal int[] ListSlots { get; } = [-1, -1, -1, -1];

    internal int RoutineCount { get; set; }

    /// <summary>Starts a routine; its first step runs now, the rest at the waits it yields.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine that is stopped only with all of this behaviour's routines and never waited for; it takes no
    /// handle, so its record is reused and a start at every enable allocates nothing but the routine's own body.
    /// </summary>
    public void RunRoutine(IEnumerator routine) => Routines.Run(this, routine);

    /// <summary>
    /// Stops the routine <paramref name="kept"/> runs and starts <paramref name="routine"/> on that same record, like a
    /// new start; null the first time. For a routine restarted all match long by handle: keep the handle it returns.
    /// </summary>
    public Routine RestartRoutine(Routine? kept, IEnumerator routine) => Routines.Restart(this, kept, routine);

    /// <summary>
    /// A done routine record of this behaviour, for <see cref="RestartRoutine"/> to start on later: a component whose
    /// routines first start at events deep in a match makes their records at set-up.
    /// </summary>
    public Routine KeptRoutine() => Routines.Kept(this);

    /// <summary>Stops one routine of this behaviour; stopping a finished one or null does nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every routine started on this behaviour.</summary>
    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Calls this behaviour's parameterless method of that name after <paramref name="delaySeconds"/> of game time.</summary>
    public void InvokeLater(string methodName, float delaySeconds) => TimedCalls.Schedule(this, methodName, delaySeconds);

    /// <summary>Cancels every pending timed call of this behaviour.</summary>
    public void CancelInvokes() => TimedCalls.CancelAll(this);

    /// <summary>True while a timed call of that method (or any, when null) is pending on this behaviour.</summary>
    public bool IsInvokePending(string? methodName = null) => TimedCalls.IsPending(this, methodName);

    /// <summary>Creation step: runs once, when the behaviour is first on an object that is active in the hierarchy.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Runs each time the behaviour becomes enabled on an active object.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Runs once, before the first per-step or per-frame call.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Per-frame update, after the frame's physics steps.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>Per physics step (every 0.02 s of game time), before the simulation.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Late per-frame update, after updates, routines and timed calls.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>Runs each time the behaviour stops being enabled on an active object, and before its destroy step.</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Destroy step: runs once when a created behaviour (or its object) is destroyed.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Another collider started touching a trigger of this object (or this object's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEntered(Collider other)
    {
    }

    /// <summary>Once per physics step while a trigger contact lasts.</summary>
    protected internal virtual void OnTriggerStaying(Collider other)
    {
    }

    /// <summary>A trigger contact ended.</summary>
    protected internal virtual void OnTriggerExited(Collider other)
    {
    }

    /// <summary>A solid contact started.</summary>
    protected internal virtual void OnCollisionEntered(Collision collision)
    {
    }

    /// <summary>Once per physics step while a solid contact lasts.</summary>
    protected internal virtual void OnCollisionStaying(Collision collision)
    {
    }

    /// <summary>A solid contact ended.</summary>
    protected internal virtual void OnCollisionExited(Collision collision)
    {
    }

    /// <summary>The application is quitting; runs before every object is destroyed.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Once per frame after the late updates: the pass in which the immediate-mode debug GUI is laid out (see <see cref="DebugGui"/>).</summary>
    protected internal virtual void OnGui()
    {
    }
}
