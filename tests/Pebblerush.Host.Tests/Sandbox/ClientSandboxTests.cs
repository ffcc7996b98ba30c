/*
 * Tests ClientSandbox, which runs a copy of the client's code in a load context of its own, named
 * "client " plus the sandbox's name. Open builds sandboxes on one shared world and a temporary
 * folder, and the tests drive them through Frame, Start and Probe. InputScript runs inside a
 * sandbox and answers with InputFacts, so a test can see what the code in there sees. Some tests
 * wait for a context to be collected, which is why the class joins the collection that does not
 * run in parallel.
 */
using System.Runtime.CompilerServices;
using Pebblerush.Engine;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
using Pebblerush.Testing;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Host.Tests.Sandbox;

[Collection(UnloadCheck.Collection)]
public sealed class ClientSandboxTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SharedWorld _world = new(new WorldOptions());

    [Fact]
    public void TwoSandboxes_KeepTheirOwnStatics()
    {
        using var a = Open("a");
        using var b = Open("b");

        for (var i = 0; i < 3; i++)
        {
            a.Frame(0.1);
        }

        // One frame against three: shared statics would show four in both sandboxes.
        b.Frame(0.5);

        Assert.Equal(3, a.FrameCount);
        Assert.Equal(1, b.FrameCount);
        Assert.Equal("client a", a.Facts.LoadContext);
        Assert.Equal("client b", b.Facts.LoadContext);
        // This Time is the test's own copy. It stays at 0 because the four frames ran on the
        // copies inside the sandboxes.
        Assert.Equal(0, Time.FrameCount);
    }

    [Fact]
    public void Opening_InternsTheLiteralsOfTheClientCode()
    {
        // A literal of a refusal the client's code rarely reaches (put together here, so this test's own code does
        // not intern it): code loaded collectible would make it, inside a frame, at the first compile of its method.
        using var client = Open("a");

        // IsInterned looks a string up without adding it and gives null when it is absent. The
        // concatenated string is made at run time, so asking does not intern it.
        Assert.NotNull(string.IsInterned(string.Concat("naming no", " view")));
    }

    [Fact]
    public void Sandbox_RunsOnTheWorldClock()
    {
        using var client = Open("a");
        var clock = (VirtualClock)_world.Clock;

        clock.Advance(0.25);
        // The frame itself adds no time, so the 0.25 read below can have come from the world's
        // clock alone.
        client.Frame(0);

        Assert.Equal(0.25, client.Facts.RealTime);
    }

    [Fact]
    public void Dispose_UnloadsTheContext()
    {
        Assert.True(Unloading.IsCollected(OpenRunAndDispose()));
    }

    [Fact]
    public void LoadedForGood_RunsItsOwnCopiesAndClosesWithoutUnloading()
    {
        var client = Open("kept", unloadable: false);
        client.Start<InputScript>();

        // The sandbox still loads its own copy of the engine when it is not unloadable; the named
        // type would otherwise report another context.
        Assert.Equal("client kept", client.Probe<InputFacts>(InputScript.ProbeName, "Pebblerush.Engine.Time, Pebblerush.Engine").ContextOfNamedType);
        client.Dispose();

        Assert.False(client.IsOpen);
        // Closing and unloading are separate: the sandbox is no longer open, yet its context stays
        // alive.
        Assert.False(Unloading.IsCollected(client.ContextReference));
    }

    [Fact]
    public void DeviceId_IsWrittenOnTheFirstRunAndKeptAfter()
    {
        string first;
        // The block closes the first client before the second opens on the same folder. Both are
        // named "a", and Open derives the persistent path from the name.
        using (var client = Open("a", deviceId: new string('1', 32)))
        {
            first = client.DeviceId;
        }

        // Offers a different id, which has to lose to the one already in the file: the result is
        // 32 ones, not 32 twos.
        using var again = Open("a", deviceId: new string('2', 32));

        Assert.Equal(new string('1', 32), first);
        Assert.Equal(first, again.DeviceId);
        Assert.Equal(first, File.ReadAllText(Path.Combine(again.PersistentDataPath, ClientSandbox.DeviceIdFileName)));
    }

    [Fact]
    public void Log_ComesBackWithItsType()
    {
        using var client = Open("a");

        Assert.Contains(client.Log, line => line.Type == LogType.Log && line.Text == "Host: client a started");
        Assert.Contains(client.Log, line => line.Type == LogType.Warning && line.Text.Contains("no first scene 'Main'", StringComparison.Ordinal));
        // The warning found above is in this log, so a warning does not count as a failure here.
        Assert.DoesNotContain(client.Log, line => line.IsFailure);
    }

    [Fact]
    public void Input_ReachesOnlyItsOwnClient()
    {
        using var a = Open("a");
        using var b = Open("b");

        a.Start<InputScript>();
        b.Start<InputScript>();

        a.Input.PressKey(Key.Space);
        a.Frame(0.1);
        // Both clients run a frame after the key press, so b's false cannot come from b merely not
        // having run yet.
        b.Frame(0.1);

        Assert.True(a.Probe<InputFacts>(InputScript.ProbeName).SpaceHeld);
        Assert.False(b.Probe<InputFacts>(InputScript.ProbeName).SpaceHeld);
    }

    [Fact]
    public void TypesNamedInData_ResolveToTheSandboxesOwnCopies()
    {
        using var client = Open("a");
        client.Start<InputScript>();

        // Covers a type of the game as well as one of the engine; both must come from the client's
        // context and not from the test's.
        Assert.Equal("client a", client.Probe<InputFacts>(InputScript.ProbeName, "DontDestroyObject, Pebblerush.Game").ContextOfNamedType);
        Assert.Equal("client a", client.Probe<InputFacts>(InputScript.ProbeName, "Pebblerush.Engine.Time, Pebblerush.Engine").ContextOfNamedType);
    }

    [Fact]
    public void Disposed_RefusesPorts()
    {
        var client = Open("a");
        client.Dispose();

        Assert.False(client.IsOpen);
        Assert.Throws<ObjectDisposedException>(() => client.Frame(0.1));
    }

    public void Dispose()
    {
        _world.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Keeps the client's local variable in a stack frame that is gone when the caller checks.
    /// Inlined, the reference could live on in the caller and keep the context from being
    /// collected. For the same reason only the weak reference is returned.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference OpenRunAndDispose()
    {
        var client = Open("gone");
        client.Frame(0.1);
        client.Dispose();
        return client.ContextReference;
    }

    /// <summary>
    /// Clients of the same name share a persistent folder, and all share one data folder. Each call
    /// asks the world for new links. The device id defaults to 32 times 'a', and sandboxes are
    /// unloadable unless a test says otherwise.
    /// </summary>
    private ClientSandbox Open(string name, string? deviceId = null, bool unloadable = true) => ClientSandbox.Open(
        new SandboxOptions
        {
            Name = name,
            PersistentDataPath = _folder.Combine("clients", name),
            DataPath = _folder.Combine("data"),
            DeviceId = deviceId ?? new string('a', 32),
            ScriptAssemblies = ScenarioRun.ScriptPaths([typeof(InputScript).Assembly]),
            Unloadable = unloadable,
        },
        _world.CreateLinks());
}

/// <summary>What <see cref="InputScript"/> reads.</summary>
/// <param name="SpaceHeld">True while the client's engine sees the space key held.</param>
/// <param name="ContextOfNamedType">The load context of the type named by the probe's argument, as a serializer would find it; null without one.</param>
public sealed record InputFacts(bool SpaceHeld, string? ContextOfNamedType);

/// <summary>Runs inside a sandbox: reads that client's engine input and resolves types by name.</summary>
public sealed class InputScript : SandboxScript
{
    public const string ProbeName = "input";

    /// <summary>
    /// The lambda runs each time the probe is read, so the key state is that of the moment and not
    /// of Start. Type.GetType resolves an assembly-qualified name through the load context of the
    /// calling code, here the sandbox's copy of this script. An unknown name throws instead of
    /// giving null.
    /// </summary>
    protected override void Start(IReadOnlyList<string> arguments) => Probe(ProbeName, static (string? typeName) => new InputFacts(
        Input.GetKey(Key.Space),
        typeName is null ? null : System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(Type.GetType(typeName, throwOnError: true)!.Assembly)?.Name));
}
