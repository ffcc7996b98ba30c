namespace Pebblerush.Engine;

// What a routine can yield. null waits for the next frame; an IEnumerator runs as a nested routine inside this one;
// a Routine handle or an IAsyncOperation waits until it is done. Waits hold no per-use state, so one instance can be
// yielded again and again (for example a cached WaitPhysicsStep).

/// <summary>Resumes in the first frame whose game time is at least this many seconds after the yield.</summary>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>The game seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>
/// Resumes in the first later frame whose game time (<see cref="Time.GameTime"/>) is no longer before <see cref="Until"/>.
/// Unlike the other waits it is meant to be kept by one body and set again before each yield, so a body that holds a
/// value until a moment is not stepped in every frame only to find it still waiting.
/// </summary>
public sealed class WaitGameTime
{
    /// <summary>The game time, in seconds, to wait for.</summary>
    public float Until { get; set; }
}

/// <summary>Resumes in the first frame whose real (unscaled) time is at least this many seconds after the yield.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    /// <summary>The real seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes at the end of the next physics step, after its simulation and contact calls.</summary>
public sealed class WaitPhysicsStep
{
    /// <summary>A shared instance.</summary>
    public static WaitPhysicsStep Instance { get; } = new();
}

/// <summary>Resumes at the end of the frame, after late updates.</summary>
public sealed class WaitFrameEnd
{
    /// <summary>A shared instance.</summary>
    public static WaitFrameEnd Instance { get; } = new();
}

/// <summary>Resumes in the first later frame in which the condition is true (checked once per frame in the routines pass).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    internal Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>Resumes in the first later frame in which the condition is false.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    internal Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>
/// A routine body written as a class. The routines step it through a virtual call, where any other body goes through
/// the enumerator interface, whose one call place sees every kind of body and resolves each call through a lookup.
/// </summary>
public abstract class RoutineBody : System.Collections.IEnumerator
{
    /// <summary>What the body waits for after its last step, as a yielded value.</summary>
    public abstract object? Current { get; }

    /// <summary>Runs the body to its next wait; false once it has ended.</summary>
    public abstract bool MoveNext();

    /// <summary>Sets the body back to its start, where it can.</summary>
    public virtual void Reset() => throw new NotSupportedException();
}

/// <summary>
/// A body that waits on <paramref name="wait"/> for ever and runs <paramref name="step"/> at every resume after the
/// first: the first one only waits, so the step always follows a completed wait (for example right after each
/// physics step). <see cref="Reset"/> makes the next resume a first one again, for a body kept and run again.
/// </summary>
public sealed class AfterEachWait(object wait, Action step) : RoutineBody
{
    private readonly Action _step = step ?? throw new ArgumentNullException(nameof(step));
    private bool _waited;

    public override object Current { get; } = wait ?? throw new ArgumentNullException(nameof(wait));

    public override bool MoveNext()
    {
        if (_waited)
        {
            _step();
        }

        _waited = true;
        return true;
    }

    public override void Reset() => _waited = false;
}
