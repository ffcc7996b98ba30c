using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;

namespace Pebblerush.Host.Sandbox;

/// <summary>
/// A load context, collectible unless asked otherwise, holding one client's own copies of the client assemblies, so every static of the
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
    /// Base-library assemblies an unloadable client gets its own copy of because they keep static caches of the types
    /// they handle: the JSON serializer remembers the SDK's request and reply types, which would hold the context
    /// alive. A client loaded for good shares the default context's, whose precompiled code only the context that
    /// loaded the file first can run: a copy of its own compiled the serializer again in every client.
    /// </summary>
    private static readonly string[] OwnedLibraries = ["System.Text.Json"];

    private static readonly HashSet<string> s_interned = new(StringComparer.Ordinal);
    private static readonly Lock s_internGate = new();

    private readonly string _folder;

    public SandboxLoadContext(string name, string folder, IEnumerable<string> scriptAssemblies, bool collectible)
        : base(name, isCollectible: collectible)
    {
        _folder = folder;
        foreach (var assembly in ClientAssemblies)
        {
            InternLiterals(PathOf(assembly));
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

        if (IsCollectible && name is not null && Array.IndexOf(OwnedLibraries, name) >= 0)
        {
            return LoadFromAssemblyPath(Default.LoadFromAssemblyName(assemblyName).Location);
        }

        return name is not null && Array.IndexOf(ClientAssemblies, name) >= 0 ? LoadFromAssemblyPath(PathOf(name)) : null;
    }

    private string PathOf(string assembly) => Path.Combine(_folder, assembly + ".dll");

    /// <summary>
    /// Puts the assembly's string literals in the process's table of interned strings, once per file. Code loaded
    /// collectible makes each literal of a method the first time the method is compiled in the process, on the thread
    /// that calls it, so a client's first knock-out or dash deep in a match allocated its method's literals inside the
    /// frame. A literal already interned is taken from the table instead, as for code loaded for good (whose literals
    /// the runtime keeps apart from the collected heap). The strings stay for the life of the process.
    /// </summary>
    private static void InternLiterals(string path)
    {
        lock (s_internGate)
        {
            if (!s_interned.Add(Path.GetFullPath(path)))
            {
                return;
            }

            using var file = File.OpenRead(path);
            using var image = new PEReader(file);
            var metadata = image.GetMetadataReader();
            var size = metadata.GetHeapSize(HeapIndex.UserString);
            for (var handle = MetadataTokens.UserStringHandle(1); !handle.IsNil && MetadataTokens.GetHeapOffset(handle) < size; handle = metadata.GetNextHandle(handle))
            {
                string.Intern(metadata.GetUserString(handle));
            }
        }
    }
}
