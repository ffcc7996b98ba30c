using System.Collections.Concurrent;
using System.Reflection;

namespace Pebblerush.Engine;

/// <summary>
/// Creates the objects the serializer reads into: through a public parameterless constructor, or one whose
/// parameters all have defaults (a material's shader name), so field initialisers give every missing field its default.
/// </summary>
internal static class Instances
{
    private static readonly ConcurrentDictionary<Type, Func<object>?> s_factories = new();

    /// <summary>True when <paramref name="type"/> can be created.</summary>
    public static bool CanCreate(Type type) => Factory(type) is not null;

    /// <summary>A new instance; <see cref="CanCreate"/> must hold.</summary>
    public static object Create(Type type) => (Factory(type) ?? throw new InvalidOperationException(type + " can't be created."))();

    private static Func<object>? Factory(Type type) => s_factories.GetOrAdd(type, static t =>
    {
        if (t.IsAbstract || t.IsInterface || t.ContainsGenericParameters)
        {
            return null;
        }

        if (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null)
        {
            return () => Activator.CreateInstance(t)!;
        }

        foreach (var constructor in t.GetConstructors(BindingFlags.Public | BindingFlags.Instance))
        {
            var parameters = constructor.GetParameters();
            if (parameters.Length > 0 && Array.TrueForAll(parameters, static p => p.HasDefaultValue))
            {
                var arguments = Array.ConvertAll(parameters, static p => p.DefaultValue);
                return () => constructor.Invoke(arguments);
            }
        }

        return null;
    });
}
