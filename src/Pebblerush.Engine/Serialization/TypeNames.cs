using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;

namespace Pebblerush.Engine;

/// <summary>
/// Types by the name the serializer writes: the full name and the assembly's short name
/// ("Com.Quillhaven.Pebblerush.Managers.SceneManager, Pebblerush.Game"). The assembly is loaded into the engine's
/// own load context when needed, because content may name a game type before any game code has run (a client
/// sandbox then resolves to its own copy). A name without an assembly is searched in the loaded assemblies.
/// </summary>
internal static class TypeNames
{
    private static readonly ConcurrentDictionary<string, Type> s_found = new(StringComparer.Ordinal);

    /// <summary>The name written for a type.</summary>
    public static string Of(Type type) =>
        type.IsGenericType || type.FullName is null ? type.FullName ?? type.Name : type.FullName + ", " + type.Assembly.GetName().Name;

    /// <summary>The type of that name, or null when no assembly defines it.</summary>
    public static Type? Find(string name)
    {
        if (s_found.TryGetValue(name, out var cached))
        {
            return cached;
        }

        var type = name.Contains('[', StringComparison.Ordinal) ? null : FindInAssembly(name);
        type ??= Search(name);
        if (type is not null)
        {
            s_found[name] = type;
        }

        // A miss is tried again next time: the assembly may be loaded later.
        return type;
    }

    private static Type? FindInAssembly(string name)
    {
        var comma = name.IndexOf(',', StringComparison.Ordinal);
        if (comma < 0)
        {
            return null;
        }

        var typeName = name[..comma].Trim();
        var assemblyName = name[(comma + 1)..].Trim();
        try
        {
            var assembly = Context().LoadFromAssemblyName(new AssemblyName(assemblyName));
            return assembly.GetType(typeName, throwOnError: false);
        }
        catch (Exception exception) when (exception is IOException or BadImageFormatException or ArgumentException)
        {
            return null;
        }
    }

    private static Type? Search(string name)
    {
        var comma = name.IndexOf(',', StringComparison.Ordinal);
        var typeName = comma < 0 || name.Contains('[', StringComparison.Ordinal) ? name : name[..comma].Trim();
        var engine = typeof(TypeNames).Assembly;
        var context = Context();
        IEnumerable<Assembly> assemblies = [engine, .. context.Assemblies];
        if (context != AssemblyLoadContext.Default)
        {
            assemblies = assemblies.Concat(AssemblyLoadContext.Default.Assemblies);
        }

        foreach (var assembly in assemblies)
        {
            var type = assembly.GetType(typeName, throwOnError: false);
            if (type is not null)
            {
                return type;
            }
        }

        return null;
    }

    private static AssemblyLoadContext Context() => AssemblyLoadContext.GetLoadContext(typeof(TypeNames).Assembly) ?? AssemblyLoadContext.Default;
}
