using System.Collections;

namespace Pebblerush.Engine;

/// <summary>Handle of a running routine: test whether it is done, stop it, or yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    /// <summary>A body that has ended: what a done record holds.</summary>
    internal static readonly IEnumerator Nothing = ((IEnumerable<object>)[]).GetEnumerator();
    // Nesting depth a kept record has room for from the start; waits nest one or two deep.
    private const int ReservedCallers = 4;

    private Stack<IEnumerator>? _callers;
    private IEnumerator _current;
    // The body again when it is a RoutineBody, told once at each change of body rather than at every step.
    private RoutineBody? _currentBody;
    private RoutineWait _wait;

    internal Routine(Behaviour owner, IEnumerator body, bool done = false)
    {
        Owner = owner;
        SetCurrent(body);
        IsDone = done;
    }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal Behaviour Owner { get; private set; }

    /// <summary>True for a routine started without a handle: nobody else refers to it, so it is reused once done.</summary>
    internal bool IsHandleless { get; set; }

    /// <summary>True while the routines list holds this record (until the pass after it is done drops it).</summary>
    internal bool IsListed { get; set; }

    /// <summary>True while its body runs a step: that body cannot be swapped for another until the step returns.</summary>
    internal bool IsStepping { get; private set; }

    /// <summary>What the routine waits for; a change moves it into or out of the list of its point's waiters.</summary>
    internal RoutineWait Wait
    {
        get => _wait;
        private set
        {
            if (_wait != value)
            {
                _wait = value;
                Routines.OnWaitChanged(this);
            }
        }
    }

    /// <summary>Orders the routines by start: a later start, or a restart, has a larger number.</summary>
    internal long Sequence { get; set; }

    /// <summary>The list of waiters for a point of the frame that holds this routine, and its slot there.</summary>
    internal ArmedRoutines? ArmedIn { get; set; }

    internal int ArmedIndex { get; set; }

    internal long WaitTicks { get; private set; }

    internal int ResumeFrame { get; private set; }

    internal object? WaitTarget { get; private set; }

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Wait = RoutineWait.None;
        WaitTarget = null;
        _callers?.Clear();
        Routines.OnStopped(this);
    }

    /// <summary>Makes the record's stack of callers now, for a record that is kept and reused: a nested wait then allocates nothing, even the first.</summary>
    internal Routine WithCallers()
    {
        _callers ??= new Stack<IEnumerator>(ReservedCallers);
        return this;
    }

    /// <summary>Lets go of what a done routine ran, while it waits to be reused.</summary>
    internal void Forget()
    {
        SetCurrent(Nothing);
        WaitTarget = null;
    }

    /// <summary>Makes a done routine run <paramref name="body"/> for <paramref name="owner"/> from its start.</summary>
    internal void Restart(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        SetCurrent(body);
        IsDone = false;
        Wait = RoutineWait.None;
        WaitTicks = 0;
        ResumeFrame = 0;
        WaitTarget = null;
    }

    /// <summary>Runs the routine up to its next wait (stepping into nested routines) and records that wait.</summary>
    internal void Step()
    {
        IsStepping = true;
        try
        {
            StepToWait();
        }
        finally
        {
            IsStepping = false;
        }
    }

    private void StepToWait()
    {
        // Attribution is switched between frames: one flag read for the whole step, not two at each body's move.
        var attributing = AllocationSites.Enabled;
        while (!IsDone)
        {
            bool moved;
            var body = _current;
            var kept = _currentBody;
            var mark = attributing ? AllocationSites.Mark() : 0;
            try
            {
                moved = kept is not null ? kept.MoveNext() : body.MoveNext();
                if (attributing)
                {
                    AllocationSites.Note("routine", body, mark);
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
                Stop();
                return;
            }

            if (IsDone)
            {
                return;
            }

            if (!moved)
            {
                if (_callers is null || _callers.Count == 0)
                {
                    Stop();
                    return;
                }

                // A nested routine ended: its caller continues at once.
                SetCurrent(_callers.Pop());
                continue;
            }

            // The common waits are sealed classes, told apart by their type alone before the interface test.
            var yielded = _currentBody is { } keptBody ? keptBody.Current : _current.Current;
            if (yielded is not (null or WaitPhysicsStep or WaitSeconds or WaitFrameEnd or WaitGameTime) && yielded is IEnumerator nested)
            {
                (_callers ??= new Stack<IEnumerator>()).Push(_current);
                SetCurrent(nested);
                continue;
            }

            Arm(yielded);
            return;
        }
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_current))]
    private void SetCurrent(IEnumerator body)
    {
        _current = body;
        _currentBody = body as RoutineBody;
    }

    /// <summary>True when a routines-pass wait has ended (frame, seconds, condition, handle, operation).</summary>
    internal bool IsReadyInFramePass()
    {
        if (Time.FrameCount < ResumeFrame)
        {
            return false;
        }

        switch (Wait)
        {
            case RoutineWait.NextFrame:
                return true;
            case RoutineWait.GameTime:
                return Time.GameTicks >= WaitTicks;
            case RoutineWait.GameTimeReached:
                return !(Time.GameTime < ((WaitGameTime)WaitTarget!).Until);
            case RoutineWait.RealTime:
                return Time.RealTicks >= WaitTicks;
            case RoutineWait.Until:
                return ((WaitUntil)WaitTarget!).Condition();
            case RoutineWait.While:
                return !((WaitWhile)WaitTarget!).Condition();
            case RoutineWait.Routine:
                return ((Routine)WaitTarget!).IsDone;
            case RoutineWait.Operation:
                return ((IAsyncOperation)WaitTarget!).IsDone;
            default:
                return false;
        }
    }

    private void Arm(object? yielded)
    {
        ResumeFrame = Time.FrameCount + 1;
        WaitTarget = yielded;
        switch (yielded)
        {
            case null:
                Wait = RoutineWait.NextFrame;
                break;
            case WaitSeconds seconds:
                Wait = RoutineWait.GameTime;
                WaitTicks = Time.GameTicks + Time.ToTicks(seconds.Seconds);
                break;
            case WaitRealSeconds seconds:
                Wait = RoutineWait.RealTime;
                WaitTicks = Time.RealTicks + Time.ToTicks(seconds.Seconds);
                break;
            case WaitGameTime:
                Wait = RoutineWait.GameTimeReached;
                break;
            case WaitPhysicsStep:
                Wait = RoutineWait.PhysicsStep;
                WaitTicks = Routines.StepEndCount;
                break;
            case WaitFrameEnd:
                Wait = RoutineWait.FrameEnd;
                WaitTicks = Routines.FrameEndCount;
                break;
            case WaitUntil:
                Wait = RoutineWait.Until;
                break;
            case WaitWhile:
                Wait = RoutineWait.While;
                break;
            case Routine:
                Wait = RoutineWait.Routine;
                break;
            case IAsyncOperation:
                Wait = RoutineWait.Operation;
                break;
            default:
                // Anything else is a plain "next frame".
                Wait = RoutineWait.NextFrame;
                WaitTarget = null;
                break;
        }
    }
}

/// <summary>What a routine is waiting for.</summary>
internal enum RoutineWait
{
    None,
    NextFrame,
    GameTime,
    GameTimeReached,
    RealTime,
    PhysicsStep,
    FrameEnd,
    Until,
    While,
    Routine,
    Operation,
}
