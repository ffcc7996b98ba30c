using System.Collections;

namespace Pebblerush.Engine;

/// <summary>
/// Steps the running routines at the three points of the frame that resume them: the end of each physics step, the
/// routines pass after the updates, and the end of the frame. A routine that yields at one of these points waits for
/// the next occurrence of its wait, never the one running, so a loop of waits cannot spin within one point.
/// </summary>
internal static class Routines
{
    /// <summary>How many running routines the list has room for from the start.</summary>
    public const int ReservedRunning = 256;

    // Room for the routines a match runs at once, so a busy moment late in a match grows no list.
    private static readonly List<Routine> s_all = new(ReservedRunning);

    /// <summary>Spare records of routines started without a handle, made up front.</summary>
    public const int ReservedSpares = 32;

    // Spares made up front, so a burst of routines late in a match (a turret starting its zones) makes none.
    private static readonly Stack<Routine> s_spare = Spares();
    private static readonly ArmedRoutines s_stepEndWaiters = new();
    private static readonly ArmedRoutines s_frameEndWaiters = new();
    private static long s_started;

    // Holds the place of a restarted record in the list until the pass drops it, so the record runs once, at the end.
    private static readonly Routine s_vacated = new(null!, Array.Empty<object>().GetEnumerator(), done: true);
    private static int s_stopped;

    /// <summary>Physics steps ended so far; a step wait armed at count n resumes at the end of step n + 1.</summary>
    internal static long StepEndCount { get; private set; }

    /// <summary>Frame ends run so far.</summary>
    internal static long FrameEndCount { get; private set; }

    internal static int Count => s_all.Count - s_stopped;

    public static Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        if (!CanStart(owner))
        {
            return new Routine(owner, body, done: true);
        }

        var routine = new Routine(owner, body);
        Add(owner, routine);
        return routine;
    }

    /// <summary>
    /// Stops what <paramref name="kept"/> runs and starts <paramref name="body"/> on the same record, as a new start
    /// would (after every running routine, its first step now); null, or a record whose body is running its step
    /// right now, gets a new record instead. The handle returned is the one to keep.
    /// </summary>
    public static Routine Restart(Behaviour owner, Routine? kept, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        if (kept is not null && kept.Owner != owner)
        {
            throw new ArgumentException("The routine belongs to another behaviour.", nameof(kept));
        }

        if (kept is null || kept.IsStepping)
        {
            kept?.Stop();
            return Start(owner, body);
        }

        kept.Stop();
        if (!CanStart(owner))
        {
            return kept;
        }

        var at = kept.IsListed ? s_all.IndexOf(kept) : -1;
        if (at >= 0)
        {
            // Stopped but not yet dropped: its old place stays done, the restart runs from the end of the list.
            s_all[at] = s_vacated;
        }

        kept.Restart(owner, body);
        Add(owner, kept);
        return kept;
    }

    /// <summary>A done record of <paramref name="owner"/>, never listed, that <see cref="Restart"/> starts on.</summary>
    public static Routine Kept(Behaviour owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return new Routine(owner, Routine.Nothing, done: true).WithCallers();
    }

    /// <summary>
    /// Starts a routine that nobody will stop by handle or wait for (its owner stops all its routines instead): the
    /// routine record is reused once done, so a component that starts one at every enable allocates nothing for it.
    /// </summary>
    public static void Run(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        if (!CanStart(owner))
        {
            return;
        }

        Routine routine;
        if (s_spare.Count > 0)
        {
            routine = s_spare.Pop();
            routine.Restart(owner, body);
        }
        else
        {
            routine = new Routine(owner, body) { IsHandleless = true }.WithCallers();
        }

        Add(owner, routine);
    }

    private static Stack<Routine> Spares()
    {
        var spares = new Stack<Routine>(ReservedSpares);
        Reserve(spares);
        return spares;
    }

    private static void Reserve(Stack<Routine> spares)
    {
        while (spares.Count < ReservedSpares)
        {
            spares.Push(new Routine(null!, Routine.Nothing, done: true) { IsHandleless = true }.WithCallers());
        }
    }

    private static bool CanStart(Behaviour owner)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error("Routine couldn't be started because the object '" + owner.Name + "' is inactive or destroyed.");
            return false;
        }

        return true;
    }

    private static void Add(Behaviour owner, Routine routine)
    {
        owner.RoutineCount++;
        routine.IsListed = true;
        routine.Sequence = ++s_started;
        s_all.Add(routine);
        routine.Step();
    }

    public static void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }

        foreach (var routine in s_all)
        {
            if (!routine.IsDone && routine.Owner == owner)
            {
                routine.Stop();
            }
        }
    }

    internal static void OnStopped(Routine routine)
    {
        routine.Owner.RoutineCount--;
        s_stopped++;
    }

    /// <summary>Resumes the routines whose per-frame wait has ended, in the order they were started.</summary>
    public static void RunFramePass()
    {
        var count = s_all.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = s_all[i];
            if (routine.IsDone || routine.Wait is RoutineWait.PhysicsStep or RoutineWait.FrameEnd)
            {
                continue;
            }

            bool ready;
            try
            {
                ready = routine.IsReadyInFramePass();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
                routine.Stop();
                continue;
            }

            if (ready)
            {
                routine.Step();
            }
        }

        Compact();
    }

    /// <summary>Resumes the routines waiting for the end of a physics step (this is where the after-physics hooks run).</summary>
    public static void RunStepEnd()
    {
        StepEndCount++;
        s_stepEndWaiters.Resume(StepEndCount);
    }

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    public static void RunFrameEnd()
    {
        FrameEndCount++;
        s_frameEndWaiters.Resume(FrameEndCount);
    }

    public static void Reset()
    {
        s_all.Clear();
        s_spare.Clear();
        Reserve(s_spare);
        s_stepEndWaiters.Clear();
        s_frameEndWaiters.Clear();
        s_stopped = 0;
        StepEndCount = 0;
        FrameEndCount = 0;
    }

    /// <summary>Keeps a routine listed among the waiters of the point it now waits for, and only there.</summary>
    internal static void OnWaitChanged(Routine routine)
    {
        var waiters = routine.Wait switch
        {
            RoutineWait.PhysicsStep => s_stepEndWaiters,
            RoutineWait.FrameEnd => s_frameEndWaiters,
            _ => null,
        };
        if (routine.ArmedIn == waiters)
        {
            return;
        }

        routine.ArmedIn?.Remove(routine);
        waiters?.Add(routine);
    }

    private static void Compact()
    {
        if (s_stopped == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < s_all.Count; i++)
        {
            var routine = s_all[i];
            if (!routine.IsDone)
            {
                s_all[kept++] = routine;
                continue;
            }

            routine.IsListed = false;
            if (routine.IsHandleless)
            {
                routine.Forget();
                s_spare.Push(routine);
            }
        }

        s_all.RemoveRange(kept, s_all.Count - kept);
        s_stopped = 0;
    }
}
