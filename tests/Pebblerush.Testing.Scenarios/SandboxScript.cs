using System.Runtime.Loader;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.Sandbox.Inside;

namespace Pebblerush.Testing.Scenarios;

/// <summary>
/// Base of a scenario's script, code that runs inside one client sandbox: the test starts it by type with
/// <see cref="SandboxScriptExtensions.Start{TScript}"/>, it acts through the client's own statics and reports what
/// it saw through probes, never through log lines. Its records go in a file the test compiles too.
/// </summary>
public abstract class SandboxScript
{
    // Started scripts live as long as their client: their listeners and probes point at them.
    private static readonly List<SandboxScript> s_started = [];

    /// <summary>Entry of the call port: the script type's full name, then its arguments.</summary>
    public static void Launch(string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        if (arguments.Length == 0)
        {
            throw new ArgumentException("Launch needs the script's type name.", nameof(arguments));
        }

        var type = FindType(arguments[0]);
        var script = (SandboxScript)Activator.CreateInstance(type)!;
        s_started.Add(script);
        script.Start(arguments[1..]);
    }

    /// <summary>Runs once, inside the client, when the test starts the script.</summary>
    protected abstract void Start(IReadOnlyList<string> arguments);

    /// <summary>Offers <paramref name="read"/> as the probe <paramref name="name"/> of this client.</summary>
    protected static void Probe<T>(string name, Func<T> read) => Probes.Register(name, read);

    /// <summary>Offers <paramref name="read"/>, given the reader's argument, as the probe <paramref name="name"/>.</summary>
    protected static void Probe<T>(string name, Func<string?, T> read) => Probes.Register(name, read);

    private static Type FindType(string fullName)
    {
        foreach (var assembly in (AssemblyLoadContext.GetLoadContext(typeof(SandboxScript).Assembly) ?? AssemblyLoadContext.Default).Assemblies)
        {
            if (assembly.GetType(fullName) is { } type && typeof(SandboxScript).IsAssignableFrom(type) && !type.IsAbstract)
            {
                return type;
            }
        }

        throw new ArgumentException("No sandbox script " + fullName + " in the client.", nameof(fullName));
    }
}

/// <summary>Starting scripts in a client from the test's side.</summary>
public static class SandboxScriptExtensions
{
    /// <summary>Starts a new <typeparamref name="TScript"/> inside <paramref name="client"/>; its assembly must be among the client's scripts.</summary>
    public static void Start<TScript>(this ClientSandbox client, params string[] arguments)
        where TScript : SandboxScript
    {
        ArgumentNullException.ThrowIfNull(client);
        client.Call(typeof(SandboxScript).FullName!, nameof(SandboxScript.Launch), [typeof(TScript).FullName!, .. arguments]);
    }
}
