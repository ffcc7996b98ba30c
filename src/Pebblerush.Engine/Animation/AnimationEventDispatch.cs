using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Pebblerush.Engine;

/// <summary>
/// Delivers an animation event to the behaviours of an object by method name: a method of that name that takes
/// one string gets the event's text, one without parameters is just called. The method is looked up and
/// compiled once per type and name, so delivery never reflects.
/// </summary>
internal static class AnimationEventDispatch
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Concurrent because test classes of other projects may deliver events on other threads.
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Behaviour, string>?> s_receivers = new();

    /// <summary>Calls the event's method on every live behaviour of <paramref name="target"/>; returns how many received it.</summary>
    public static int Deliver(SceneObject target, AnimationEvent animationEvent)
    {
        int received = 0;
        for (int i = 0; i < target.ComponentCount && !target.IsDestroyed; i++)
        {
            if (target.GetComponentAt(i) is not Behaviour { IsDestroyed: false } behaviour)
            {
                continue;
            }

            Action<Behaviour, string>? receiver = ReceiverOf(animationEvent, behaviour.GetType());
            if (receiver is null)
            {
                continue;
            }

            received++;
            long mark = AllocationSites.Mark();
            try
            {
                receiver(behaviour, animationEvent.StringParameter);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }

            // Named by the event's text where it has one ("Shoot"), which says more than the method's name.
            AllocationSites.Note(string.IsNullOrEmpty(animationEvent.StringParameter) ? animationEvent.FunctionName : animationEvent.StringParameter, behaviour, mark);
        }

        return received;
    }

    /// <summary>Finds the receivers of <paramref name="events"/> among the behaviours of <paramref name="target"/> now, at set-up, not at their first delivery.</summary>
    public static void Prepare(SceneObject target, AnimationEvent[] events)
    {
        foreach (AnimationEvent animationEvent in events)
        {
            for (int i = 0; i < target.ComponentCount; i++)
            {
                if (target.GetComponentAt(i) is Behaviour behaviour)
                {
                    _ = ReceiverOf(animationEvent, behaviour.GetType());
                }
            }
        }
    }

    // An event reaches the few behaviour types of the objects that play it, many times a match: each event keeps the
    // receivers it found, so a delivery compares references instead of hashing the name and the type again. The
    // array is replaced, never changed, so a reader on another thread sees a whole one.
    private static Action<Behaviour, string>? ReceiverOf(AnimationEvent animationEvent, Type type)
    {
        string name = animationEvent.FunctionName;
        var known = animationEvent.Receivers;
        foreach (var (knownName, knownType, knownReceiver) in known)
        {
            if (ReferenceEquals(knownType, type) && ReferenceEquals(knownName, name))
            {
                return knownReceiver;
            }
        }

        Action<Behaviour, string>? receiver = s_receivers.GetOrAdd((type, name), static key => Build(key.Type, key.Name));
        animationEvent.Receivers = [.. known, (name, type, receiver)];
        return receiver;
    }

    private static Action<Behaviour, string>? Build(Type type, string name)
    {
        MethodInfo? method = Find(type, name);
        if (method is null)
        {
            return null;
        }

        ParameterExpression behaviour = Expression.Parameter(typeof(Behaviour), "behaviour");
        ParameterExpression text = Expression.Parameter(typeof(string), "text");
        Expression target = Expression.Convert(behaviour, type);
        Expression call = method.GetParameters().Length == 1 ? Expression.Call(target, method, text) : Expression.Call(target, method);
        return Expression.Lambda<Action<Behaviour, string>>(call, behaviour, text).Compile();
    }

    // The most derived declaration wins; a string overload is preferred over a parameterless one.
    private static MethodInfo? Find(Type type, string name)
    {
        for (Type? current = type; current is not null && current != typeof(Behaviour); current = current.BaseType)
        {
            MethodInfo? withText = null;
            MethodInfo? without = null;
            foreach (MethodInfo method in current.GetMethods(Instance))
            {
                if (method.Name != name || method.IsGenericMethodDefinition)
                {
                    continue;
                }

                ParameterInfo[] parameters = method.GetParameters();
                if (parameters.Length == 1 && parameters[0].ParameterType == typeof(string))
                {
                    withText = method;
                }
                else if (parameters.Length == 0)
                {
                    without = method;
                }
            }

            if ((withText ?? without) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
