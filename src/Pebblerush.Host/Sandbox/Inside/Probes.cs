namespace Pebblerush.Host.Sandbox.Inside;

/// <summary>
/// The named facts a client offers from inside its sandbox. A probe returns a record declared in a file that both
/// the sandbox and the reader compile (the host's own facts in <see cref="ClientProbes"/>, a scenario's beside its
/// script); the record crosses the boundary as JSON, so the two sides' copies of its type need only agree in shape.
/// Scripts register their probes when they start; the registry dies with the sandbox's context.
/// </summary>
public static class Probes
{
    private static readonly Dictionary<string, Func<string?, object?>> s_probes = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the probe <paramref name="name"/>.</summary>
    public static void Register<T>(string name, Func<T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        Register(name, (string? _) => read());
    }

    /// <summary>Registers (or replaces) a probe that takes an argument, for example an element's name.</summary>
    public static void Register<T>(string name, Func<string?, T> read)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(read);
        s_probes[name] = argument => read(argument);
    }

    /// <summary>Reads the probe as JSON; an unknown name is a programmer error.</summary>
    internal static string Read(string name, string? argument) =>
        s_probes.TryGetValue(name, out var probe)
            ? ProbeWriter.Write(probe(argument))
            : throw new ArgumentException("The client has no probe '" + name + "'.", nameof(name));

    internal static void Reset() => s_probes.Clear();
}
