using System.Collections.Concurrent;
using System.Reflection;

namespace Pebblerush.Engine;

/// <summary>
/// Calls of a behaviour's own parameterless method by name after a delay in game seconds. The name is resolved to a
/// delegate once per type and name; due calls run in the order of their due time, then of scheduling.
/// </summary>
internal static class TimedCalls
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Behaviour>?> s_methods = new();
    private static readonly MethodInfo s_bind = typeof(TimedCalls).GetMethod(nameof(Bind), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly List<Entry> s_entries = [];
    private static long s_sequence;

    public static void Schedule(Behaviour owner, string methodName, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (owner.IsDestroyed)
        {
            return;
        }

        var call = s_methods.GetOrAdd((owner.GetType(), methodName), static key => Resolve(key.Type, key.Name));
        if (call is null)
        {
            Log.Error("Timed call '" + methodName + "' couldn't be scheduled: " + owner.GetType().FullName + " has no parameterless method of that name.");
            return;
        }

        // A delay that has already run out calls at the next timed-calls pass.
        var due = Time.GameTicks + Math.Max(0L, Time.ToTicks(delaySeconds));
        s_entries.Add(new Entry(owner, methodName, call, due, ++s_sequence));
    }

    public static void CancelAll(Behaviour owner) => s_entries.RemoveAll(entry => entry.Owner == owner);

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
                due.Call(due.Owner);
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

    private static Action<Behaviour>? Resolve(Type type, string name)
    {
        for (var current = type; current is not null && current != typeof(Behaviour); current = current.BaseType)
        {
            var method = current.GetMethod(name, Instance, null, Type.EmptyTypes, null);
            if (method is not null)
            {
                return (Action<Behaviour>)s_bind.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
            }
        }

        return null;
    }

    // Binds an open instance delegate once, so each call is a plain delegate call without reflection.
    private static Action<Behaviour> Bind<T>(MethodInfo method)
        where T : Behaviour
    {
        if (method.ReturnType == typeof(void))
        {
            var call = method.CreateDelegate<Action<T>>();
            return behaviour => call((T)behaviour);
        }

        return behaviour => method.Invoke(behaviour, null);
    }

    private readonly record struct Entry(Behaviour Owner, string Name, Action<Behaviour> Call, long Due, long Sequence)
    {
        public bool IsBefore(Entry other) => Due < other.Due || (Due == other.Due && Sequence < other.Sequence);
    }
}
