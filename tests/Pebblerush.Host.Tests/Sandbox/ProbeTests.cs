/*
 * Tests how a test reads state out of a sandbox: a script registers a probe under a name, and
 * client.Probe runs it and returns its record as the test's own type. CounterScript offers probes
 * for live counts, an echoed argument, many member types and an empty answer. RefusingScript and
 * FailingScript produce refusals and an exception. Scripts must be started before their probes can
 * be read, while the ClientProbes and client.Facts are there without one.
 */
using Pebblerush.Engine;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.Sandbox.Inside;
using Pebblerush.Realtime;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Host.Tests.Sandbox;

public sealed class ProbeTests : IDisposable
{
    private readonly ScenarioRun _run = new(scripts: [typeof(CounterScript).Assembly]);

    [Fact]
    public void ScriptProbe_AnswersWithItsRecordEachTimeItIsRead()
    {
        var client = _run.AddClient("a");
        client.Start<CounterScript>("x");

        var before = client.Probe<CounterFacts>(CounterScript.ProbeName);
        // The asserts fit 60 frames a second: 0.1 seconds gives six updates here, and 0.05 seconds
        // gives three frames in ClientFacts_FollowTheEngine.
        _run.Run(0.1);
        var after = client.Probe<CounterFacts>(CounterScript.ProbeName);

        Assert.Equal(("x", 0, 0, 1.5f), (before.Label, before.Updates, before.Frames.Length, before.Scale));
        Assert.Equal(6, after.Updates);
        // The first recorded frame is number 1, so no frame had run before the counter was added.
        Assert.Equal([1, 2, 3], after.Frames[..3]);
    }

    [Fact]
    public void ProbesOfTwoClients_AreTheirOwn()
    {
        var a = _run.AddClient("a");
        var b = _run.AddClient("b");
        a.Start<CounterScript>("first");
        b.Start<CounterScript>("second");

        Assert.Equal("first", a.Probe<CounterFacts>(CounterScript.ProbeName).Label);
        Assert.Equal("second", b.Probe<CounterFacts>(CounterScript.ProbeName).Label);
    }

    [Fact]
    public void ProbeWithAnArgument_GetsIt()
    {
        var client = _run.AddClient("a");
        client.Start<CounterScript>("x");

        Assert.Equal(new EchoFacts("hello"), client.Probe<EchoFacts>(CounterScript.EchoProbeName, "hello"));
        // Without an argument the probe gets null, not an empty text.
        Assert.Equal(new EchoFacts(null), client.Probe<EchoFacts>(CounterScript.EchoProbeName));
    }

    [Fact]
    public void EveryShapeOfAnswer_ComesBackAsWritten()
    {
        var client = _run.AddClient("a");
        client.Start<CounterScript>("x");

        var shapes = client.Probe<ShapeFacts>(CounterScript.ShapesProbeName);

        // Compared member by member, since record equality would compare the list and the
        // dictionary by reference. The values are ones a careless conversion would spoil:
        // long.MaxValue does not fit a double exactly, and the text holds a quote and a line
        // break. The cast only gives the null a type within the tuple.
        Assert.Equal((LogType.Warning, (string?)null, 0.1, long.MaxValue, uint.MaxValue, "q\"uote\n"), (shapes.Kind, shapes.Missing, shapes.Ratio, shapes.Big, shapes.Small, shapes.Escaped));
        Assert.Equal(new Dictionary<string, int> { ["one"] = 1, ["two"] = 2 }, shapes.Counts);
        Assert.Equal(new EchoFacts("inner"), shapes.Nested);
        Assert.Equal(["b", "a"], shapes.Names);
        Assert.Equal(7, shapes.Field.Value);
    }

    [Fact]
    public void UnknownProbesAndScripts_AndFailingOnes_AreErrors()
    {
        var client = _run.AddClient("a");
        client.Start<CounterScript>("x");

        Assert.Throws<ArgumentException>(() => client.Probe<CounterFacts>("missing"));
        Assert.Throws<ArgumentException>(() => client.Call("No.Such.Script", "Start"));
        // The script's exception reaches the caller with its own type and message, not wrapped in
        // another.
        Assert.Equal("refused", Assert.Throws<InvalidOperationException>(() => client.Start<FailingScript>()).Message);
        // The probe exists but answers null, which is a different error from the unknown name
        // above.
        Assert.Throws<InvalidOperationException>(() => client.Probe<CounterFacts>(CounterScript.NothingProbeName));
    }

    [Fact]
    public void ClientFacts_FollowTheEngine()
    {
        var client = _run.AddClient("a");

        _run.Run(0.05);
        var facts = client.Facts;

        Assert.Equal((3, false, false, "client a"), (facts.FrameCount, facts.Quitting, facts.SignedIn, facts.LoadContext));
        Assert.Null(facts.Room);
        Assert.Null(facts.SceneRoot);
        Assert.Equal(new BusFacts(false, 0), client.Probe<BusFacts>(ClientProbes.Bus, "Nothing"));
        Assert.Equal(Pebblerush.Host.Sandbox.MatchFacts.None, client.Match);
        // With no match running, the reading through slots has to agree with client.Match.
        Assert.Equal(Pebblerush.Host.Sandbox.MatchFacts.None, client.PlayMatch(MatchSlots.Create()).ToFacts());
        // A missing object is reported by Found and an empty list, not by an exception.
        var missing = client.Probe<ChildrenFacts>(ClientProbes.Children, "Nothing");
        Assert.False(missing.Found);
        Assert.Empty(missing.Names);
    }

    [Fact]
    public void RefusalsProbe_CountsACauseNamedByTheTestsOwnCopyOfIt()
    {
        var client = _run.AddClient("a");
        client.Start<RefusingScript>("3");

        // The sandbox counts with its own copy of the cause, so the test passes the cause's key
        // and not the object.
        var named = client.Probe<RefusalFacts>(ClientProbes.Refusals, RealtimeClient.UnknownServerCode.KeyOf());

        // Started with "3", the script counts three unknown codes and one ownership refusal: four
        // in all, three of the named cause.
        Assert.Equal(new RefusalFacts(4, 3), named);
        // A cause that was not counted reads 0 and does not throw.
        Assert.Equal((4, 0, 1), (client.RefusalCount, client.RefusalsOf(RealtimeClient.MalformedServerMessage), client.RefusalsOf(RealtimeClient.OwnershipFromNonOwner)));
    }

    public void Dispose() => _run.Dispose();
}

/// <summary>A script that refuses to start; its error reaches the test as it was thrown.</summary>
public sealed class FailingScript : SandboxScript
{
    protected override void Start(IReadOnlyList<string> arguments) => throw new InvalidOperationException("refused");
}

/// <summary>Counts refusals on the sandbox's own realtime client, as its copies of the causes name them.</summary>
public sealed class RefusingScript : SandboxScript
{
    protected override void Start(IReadOnlyList<string> arguments)
    {
        // The first argument is required and must be a whole number. "0" skips the loop and leaves
        // just the ownership refusal below.
        for (var i = 0; i < int.Parse(arguments[0], System.Globalization.CultureInfo.InvariantCulture); i++)
        {
            RealtimeNetwork.Client.Refusals.Count(RealtimeClient.UnknownServerCode);
        }

        // One refusal of a second cause makes the total differ from the count of the first, so a
        // test can tell them apart.
        RealtimeNetwork.Client.Refusals.Count(RealtimeClient.OwnershipFromNonOwner);
    }
}

/// <summary>What <see cref="CounterScript"/> counted.</summary>
public sealed record CounterFacts(string Label, int Updates, int[] Frames, float Scale);

/// <summary>
/// Records compare by value, so tests can check a whole answer against a new instance, also when it
/// is nested in ShapeFacts.
/// </summary>
public sealed record EchoFacts(string? Text);

/// <summary>A plain struct of fields, answered inside another record.</summary>
public struct FieldFacts
{
    /// <summary>
    /// A public field, not a property, so the probe's answer has to carry fields as well.
    /// </summary>
    public int Value;
}

/// <summary>Every kind of member a probe's record may hold.</summary>
public sealed record ShapeFacts(LogType Kind, Dictionary<string, int> Counts, EchoFacts Nested, string? Missing, double Ratio, long Big, uint Small, List<string> Names, string Escaped, FieldFacts Field);

/// <summary>Runs inside a sandbox: counts its behaviour's updates and offers them, with an echo and an empty probe.</summary>
public sealed class CounterScript : SandboxScript
{
    public const string ProbeName = "counter";
    public const string EchoProbeName = "echo";
    public const string NothingProbeName = "nothing";
    public const string ShapesProbeName = "shapes";

    protected override void Start(IReadOnlyList<string> arguments)
    {
        // The counter sits on an object in the sandbox's scene, so its updates come with the
        // client's frames.
        var counter = new SceneObject("Counter").AddComponent<Counter>();
        // Evaluated at each read: the frames are copied as they stand then, and a script started
        // without an argument would fail here, at the read, and not in Start.
        Probe(ProbeName, () => new CounterFacts(arguments[0], counter.Frames.Count, [.. counter.Frames], 1.5f));
        Probes.Register(EchoProbeName, static (string? text) => new EchoFacts(text));
        // The type argument is spelled out because a lambda that returns null gives the compiler
        // nothing to infer it from.
        Probe<CounterFacts?>(NothingProbeName, static () => null);
        Probe(ShapesProbeName, static () => new ShapeFacts(
            LogType.Warning,
            new Dictionary<string, int> { ["one"] = 1, ["two"] = 2 },
            new EchoFacts("inner"),
            null,
            0.1,
            long.MaxValue,
            uint.MaxValue,
            ["b", "a"],
            "q\"uote\n",
            new FieldFacts { Value = 7 }));
    }

    private sealed class Counter : Behaviour
    {
        public List<int> Frames { get; } = [];

        /// <summary>
        /// Time is the sandbox's copy, so these are this client's own frame numbers. One is added
        /// per update, which makes the list's length the update count.
        /// </summary>
        protected override void OnUpdate() => Frames.Add(Time.FrameCount);
    }
}
