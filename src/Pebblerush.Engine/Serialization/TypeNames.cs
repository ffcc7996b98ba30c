using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;

namespace Pebblerush.Engine;

/// <summary>
/// Types by the full name the serializer writes ("Namespace.Outer+Inner", no assembly). Lookups search the
/// assemblies of the engine's own load context, so a client sandbox resolves to its own copies of the game types.
/// </summary>
internal static class TypeNames
{
    private static readonly ConcurrentDictionary<string, Type> s_found = new(StringComparer.Ordinal);

    /// <summary>The name written for a type.</summary>
    public static string Of(Type type) => type.FullName ?? type.Name;

    /// <summary>The type of that name, or null when no loaded assembly defines it.</summary>
    public static Type? Find(string name)
    {
        if (s_found.TryGetValue(name, out var cached))
        {
            return cached;
        }

        // A miss is searched again next time: the assembly may load later (a test project, the content builder).
        foreach (var assembly in Assemblies())
        {
            var type = assembly.GetType(name, throwOnError: false);
            if (type is not null)
            {
                s_found[name] = type;
                return type;
            }
        }

        return null;
    }

    private static IEnumerable<Assembly> Assemblies()
    {
        var engine = typeof(TypeNames).Assembly;
        yield return engine;
        var context = AssemblyLoadContext.GetLoadContext(engine) ?? AssemblyLoadContext.Default;
        foreach (var assembly in context.Assemblies)
        {
            if (assembly != engine)
            {
                yield return assembly;
            }
        }

        if (context != AssemblyLoadContext.Default)
        {
            foreach (var assembly in AssemblyLoadContext.Default.Assemblies)
            {
                yield return assembly;
            }
        }
    }
}
