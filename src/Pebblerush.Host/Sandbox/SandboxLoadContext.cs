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

    /// <summary>The folder beside the client assemblies where the host's build puts their precompiled images.</summary>
    private const string PrecompiledFolder = "precompiled";

    private static readonly HashSet<string> s_interned = new(StringComparer.Ordinal);
    private static readonly Lock s_internGate = new();

    private readonly string _folder;

    public SandboxLoadContext(string name, string folder, IEnumerable<string> scriptAssemblies, bool collectible)
        : base(name, isCollectible: collectible)
    {
        _folder = folder;
        var precompiled = collectible ? null : PrecompiledCopies();
        try
        {
            foreach (var assembly in ClientAssemblies)
            {
                InternLiterals(PathOf(assembly));
                LoadFromAssemblyPath(precompiled is null ? PathOf(assembly) : Path.Combine(precompiled, assembly + ".dll"));
            }
        }
        finally
        {
            if (precompiled is not null)
            {
                RemoveCopies(precompiled);
            }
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
    /// A folder of this context's own copies of the client assemblies' precompiled images (see the host's build), or
    /// null when the build made none or they were made from other builds of the assemblies. The runtime runs an image's precompiled code only in the first context that
    /// loads the file, so each context loaded for good gets copies of its own: most of the client's code then runs
    /// without being compiled again in every client. The runtime never runs precompiled code in an unloadable context.
    /// </summary>
    private string? PrecompiledCopies()
    {
        var images = Path.Combine(_folder, PrecompiledFolder);
        string? copies = null;
        try
        {
            if (!ClientAssemblies.All(assembly => File.Exists(Path.Combine(images, assembly + ".dll")) && ModuleId(Path.Combine(images, assembly + ".dll")) == ModuleId(PathOf(assembly))))
            {
                return null;
            }

            copies = Directory.CreateTempSubdirectory("pebblerush-client-").FullName;
            foreach (var assembly in ClientAssemblies)
            {
                File.Copy(Path.Combine(images, assembly + ".dll"), Path.Combine(copies, assembly + ".dll"));
            }

            return copies;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            // A damaged image or no room for the copies costs only speed: the client compiles its plain assemblies.
            if (copies is not null)
            {
                RemoveCopies(copies);
            }

            return null;
        }
    }

    /// <summary>The module version id of an assembly file, which its precompiled image keeps.</summary>
    private static Guid ModuleId(string path)
    {
        using var file = File.OpenRead(path);
        using var image = new PEReader(file);
        var metadata = image.GetMetadataReader();
        return metadata.GetGuid(metadata.GetModuleDefinition().Mvid);
    }

    /// <summary>
    /// Removes the copies once loaded: the context keeps its images mapped, so the files are not needed again, and
    /// nothing is left behind however the process ends. Where the system keeps a loaded file from being removed, it stays.
    /// </summary>
    private static void RemoveCopies(string copies)
    {
        try
        {
            Directory.Delete(copies, recursive: true);
        }
        catch (Exception removal) when (removal is IOException or UnauthorizedAccessException)
        {
        }
    }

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
