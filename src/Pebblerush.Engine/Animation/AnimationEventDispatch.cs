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

            Action<Behaviour, string>? receiver = s_receivers.GetOrAdd((behaviour.GetType(), animationEvent.FunctionName), static key => Build(key.Type, key.Name));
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
