using System.Reflection;
using System.Runtime.Loader;

namespace Pebblerush.Host.Sandbox;

/// <summary>
/// A collectible load context holding one client's own copies of the client assemblies, so every static of the
/// engine, the platform, the realtime client, the backend SDK, the game and the content is the client's alone.
/// Anything else (the base library, packages) comes from the default context and is shared, except the few
/// libraries in <see cref="OwnedLibraries"/>.
/// </summary>
internal sealed class SandboxLoadContext : AssemblyLoadContext
{
    /// <summary>The assemblies each client gets a copy of; the host itself is among them for the code that runs inside.</summary>
    public static readonly string[] ClientAssemblies =
    [
        "Pebblerush.Engine",
        "Pebblerush.Platform",
        "Pebblerush.Realtime",
        "Pebblerush.BackendService.Sdk",
        "Pebblerush.Game",
        "Pebblerush.Content",
        "Pebblerush.Host",
    ];

    /// <summary>
    /// Base-library assemblies the client gets its own copy of because they keep static caches of the types they
    /// handle: the JSON serializer remembers the SDK's request and reply types, which would hold the context alive.
    /// </summary>
    private static readonly string[] OwnedLibraries = ["System.Text.Json"];

    private readonly string _folder;

    public SandboxLoadContext(string name, string folder, IEnumerable<string> scriptAssemblies)
        : base(name, isCollectible: true)
    {
        _folder = folder;
        foreach (var assembly in ClientAssemblies)
        {
            LoadFromAssemblyPath(PathOf(assembly));
        }

        // Scripts come after the client, so their references resolve to the client's copies.
        foreach (var path in scriptAssemblies)
        {
            LoadFromAssemblyPath(Path.GetFullPath(path));
        }
    }

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        // The client and script assemblies were loaded up front, so one script can use another's types.
        var name = assemblyName.Name;
        foreach (var loaded in Assemblies)
        {
            if (loaded.GetName().Name == name)
            {
                return loaded;
            }
        }

        if (name is not null && Array.IndexOf(OwnedLibraries, name) >= 0)
        {
            return LoadFromAssemblyPath(Default.LoadFromAssemblyName(assemblyName).Location);
        }

        return name is not null && Array.IndexOf(ClientAssemblies, name) >= 0 ? LoadFromAssemblyPath(PathOf(name)) : null;
    }

    private string PathOf(string assembly) => Path.Combine(_folder, assembly + ".dll");
}
