namespace Pebblerush.Engine;

/// <summary>
/// Calls of a behaviour's own parameterless method by name after a delay in game seconds (resolved once per type
/// through <see cref="NamedMethods"/>); due calls run in the order of their due time, then of scheduling.
/// </summary>
internal static class TimedCalls
{
    private static readonly List<Entry> s_entries = [];
    private static long s_sequence;

    public static void Schedule(Behaviour owner, string methodName, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (owner.IsDestroyed)
        {
            return;
        }

        var call = NamedMethods.Find(owner.GetType(), methodName);
        if (call is null)
        {
            Log.Error("Timed call '" + methodName + "' couldn't be scheduled: " + owner.GetType().FullName + " has no parameterless method of that name.");
            return;
        }

        // A delay that has already run out calls at the next timed-calls pass.
        var due = Time.GameTicks + Math.Max(0L, Time.ToTicks(delaySeconds));
        s_entries.Add(new Entry(owner, methodName, call, due, ++s_sequence));
    }

    // Runs for every destroyed behaviour, so it keeps the list in place rather than allocating a filter.
    public static void CancelAll(Behaviour owner)
    {
        var kept = 0;
        for (var i = 0; i < s_entries.Count; i++)
        {
            var entry = s_entries[i];
            if (entry.Owner != owner)
            {
                s_entries[kept++] = entry;
            }
        }

        s_entries.RemoveRange(kept, s_entries.Count - kept);
    }

    public static bool IsPending(Behaviour owner, string? methodName)
    {
        foreach (var entry in s_entries)
        {
            if (entry.Owner == owner && (methodName is null || entry.Name == methodName))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs every call due by the frame's game time; calls scheduled meanwhile wait for the next frame.</summary>
    public static void RunDue()
    {
        var now = Time.GameTicks;
        var lastSequence = s_sequence;
        while (true)
        {
            var next = -1;
            for (var i = 0; i < s_entries.Count; i++)
            {
                var entry = s_entries[i];
                if (entry.Due <= now && entry.Sequence <= lastSequence && (next < 0 || entry.IsBefore(s_entries[next])))
                {
                    next = i;
                }
            }

            if (next < 0)
            {
                return;
            }

            var due = s_entries[next];
            s_entries.RemoveAt(next);
            if (due.Owner.IsDestroyed)
            {
                continue;
            }

            try
            {
                var mark = AllocationSites.Mark();
                due.Call(due.Owner);
                AllocationSites.Note("timed call", due.Owner, mark);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    public static void Reset()
    {
        s_entries.Clear();
        s_sequence = 0;
    }

    private readonly record struct Entry(Behaviour Owner, string Name, Action<Behaviour> Call, long Due, long Sequence)
    {
        public bool IsBefore(Entry other) => Due < other.Due || (Due == other.Due && Sequence < other.Sequence);
    }
}
