using System.Collections.Concurrent;
using System.Reflection;

namespace Pebblerush.Engine;

/// <summary>
/// Binds the method an <see cref="AuthoredListener"/> names to a delegate that takes the component as its first
/// argument, once per component type, method name and signature, so raising an authored event never reflects.
/// </summary>
internal static class AuthoredMethods
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type Target, string Name, Type Bound), Delegate?> s_bound = new();

    /// <summary>The bound method, or null when the type has no void method of that name taking exactly <paramref name="parameters"/>.</summary>
    public static TBound? Find<TBound>(Type target, string name, Type[] parameters)
        where TBound : Delegate =>
        (TBound?)s_bound.GetOrAdd((target, name, typeof(TBound)), static (key, parameters) => Resolve(key.Target, key.Name, parameters), parameters);

    private static Delegate? Resolve(Type target, string name, Type[] parameters)
    {
        for (var current = target; current is not null && current != typeof(Component); current = current.BaseType)
        {
            var method = current.GetMethod(name, Declared, null, parameters, null);
            if (method is null)
            {
                continue;
            }

            if (method.ReturnType != typeof(void))
            {
                return null;
            }

            var binder = typeof(AuthoredMethods).GetMethod("Bind" + parameters.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), BindingFlags.Static | BindingFlags.NonPublic)!;
            Type[] generic = [method.DeclaringType!, .. parameters];
            return (Delegate)binder.MakeGenericMethod(generic).Invoke(null, [method])!;
        }

        return null;
    }

    // Open instance delegates of the declaring type, wrapped once so the caller passes any component.
    private static Action<Component> Bind0<T>(MethodInfo method)
        where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return target => call((T)target);
    }

    private static Action<Component, T1> Bind1<T, T1>(MethodInfo method)
        where T : Component
    {
        var call = method.CreateDelegate<Action<T, T1>>();
        return (target, a) => call((T)target, a);
    }

    private static Action<Component, T1, T2> Bind2<T, T1, T2>(MethodInfo method)
        where T : Component
    {
        var call = method.CreateDelegate<Action<T, T1, T2>>();
        return (target, a, b) => call((T)target, a, b);
    }

    private static Action<Component, T1, T2, T3> Bind3<T, T1, T2, T3>(MethodInfo method)
        where T : Component
    {
        var call = method.CreateDelegate<Action<T, T1, T2, T3>>();
        return (target, a, b, c) => call((T)target, a, b, c);
    }
}
