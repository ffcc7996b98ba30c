using System.Collections.Concurrent;
using System.Reflection;

namespace Pebblerush.Engine;

/// <summary>
/// Finds a behaviour's parameterless method by name (any visibility, declared on its type or a base type) and binds
/// it to a reusable delegate, once per type and name, so calls by name (timed calls, animation events) never
/// reflect per call.
/// </summary>
public static class NamedMethods
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Behaviour>?> s_methods = new();
    private static readonly MethodInfo s_bind = typeof(NamedMethods).GetMethod(nameof(Bind), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>The bound method, or null when <paramref name="type"/> has no parameterless method of that name.</summary>
    public static Action<Behaviour>? Find(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        return s_methods.GetOrAdd((type, name), static key => Resolve(key.Type, key.Name));
    }

    private static Action<Behaviour>? Resolve(Type type, string name)
    {
        for (var current = type; current is not null && current != typeof(Behaviour); current = current.BaseType)
        {
            var method = current.GetMethod(name, Declared, null, Type.EmptyTypes, null);
            if (method is not null)
            {
                return (Action<Behaviour>)s_bind.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
            }
        }

        return null;
    }

    // An open instance delegate makes each call a plain delegate call; a method that returns a value is called the slow way.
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
}
