/*
 * Fixes the order in which one engine frame calls systems, behaviours and routines, and how
 * elapsed time becomes physics steps. Helper systems, recorders and routines append a line to a
 * journal at each point, and the tests compare the journal with the expected sequence. Recorders
 * write to the static Recorder.Journal, so tests that mix them with systems pass that same list to
 * the systems; tests of systems alone use the instance's own list. Setup often runs a frame and
 * clears the journal, leaving only the frame under test.
 */
using System.Collections;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class FrameLoopTests : EngineTest
{
    private readonly List<string> _order = [];

    /// <summary>
    /// The journal is static and outlives a test, while xUnit builds a new instance for each one,
    /// so clearing here gives every test an empty start.
    /// </summary>
    public FrameLoopTests() => Recorder.Journal.Clear();

    [Fact]
    public void Frame_RunsEveryPointInOrder()
    {
        EngineRuntime.AddSystem(new JournalSystem(Recorder.Journal, "sys"));
        var recorder = new SceneObject("b").AddComponent<Recorder>();
        recorder.StartRoutine(EveryPoint(Recorder.Journal));
        // Gets b's start out of the way and lets the first routine run to its end, so the frame
        // under test shows only d starting.
        EngineRuntime.Frame(0.02);
        Recorder.Journal.Clear();
        recorder.StartRoutine(EveryPoint(Recorder.Journal));
        var doomed = new SceneObject("d").AddComponent<Recorder>();
        // Destroyed before the frame, d still starts and takes part in every point; its Disabled
        // and Destroyed come only after the frame-end routines.
        EngineObject.Destroy(doomed.SceneObject);
        // Drops whatever setting up d and the second routine wrote.
        Recorder.Journal.Clear();

        EngineRuntime.Frame(0.02);

        Assert.Equal(
            [
                "sys.FrameStart",
                "d.Start",
                "b.Step", "d.Step",
                "sys.PhysicsStep",
                "routine.AfterStep",
                "b.Update", "d.Update",
                "routine.NextFrame",
                "sys.Update",
                "b.Late", "d.Late",
                "routine.FrameEnd",
                "d.Disabled", "d.Destroyed",
                "sys.FrameEnd",
            ],
            Recorder.Journal);
    }

    [Theory]
    [InlineData(0.1, 5)]
    [InlineData(0.02, 1)]
    [InlineData(0.019, 0)]
    [InlineData(0.05, 2)]
    [InlineData(0, 0)]
    public void FrameLength_RunsEveryElapsedStep(double seconds, int steps)
    {
        var recorder = new SceneObject("b").AddComponent<Recorder>();
        EngineRuntime.Frame(seconds);
        // A step is 0.02 seconds, and only whole steps run: 0.05 gives two with 0.01 left over,
        // 0.019 gives none. The update runs once whatever the length, even for zero.
        Assert.Equal(steps, Recorder.Journal.Count(line => line == "b.Step"));
        Assert.Equal(1, Recorder.Journal.Count(line => line == "b.Update"));
        Assert.True(recorder.IsActiveAndEnabled);
    }

    [Fact]
    public void SeveralStepsInOneFrame_EachAfterStepPointFollowsItsStepsContacts()
    {
        var recorder = new SceneObject("b").AddComponent<Recorder>();
        var trigger = new SceneObject("t").AddComponent<TestCollider>();
        // Raises the contact from inside the system's own step, as a simulation would, so it must
        // reach the recorder before the routine's after-step point.
        var system = new JournalSystem(Recorder.Journal, "sim") { Contact = () => Contacts.TriggerEntered(recorder.SceneObject, trigger) };
        EngineRuntime.AddSystem(system);
        recorder.StartRoutine(AfterEveryStep(Recorder.Journal));
        // Too short for a step, this frame leaves 0.01 behind. With the next 0.05 that makes 0.06,
        // hence three steps and not two.
        EngineRuntime.Frame(0.01);
        Recorder.Journal.Clear();

        EngineRuntime.Frame(0.05);

        Assert.Equal(
            [
                "sim.FrameStart",
                "b.Step", "sim.PhysicsStep", "b.TriggerEntered", "routine.AfterStep",
                "b.Step", "sim.PhysicsStep", "b.TriggerEntered", "routine.AfterStep",
                "b.Step", "sim.PhysicsStep", "b.TriggerEntered", "routine.AfterStep",
                "b.Update", "sim.Update", "b.Late", "sim.FrameEnd",
            ],
            Recorder.Journal);
    }

    [Fact]
    public void InsidePhysicsStep_ClocksReportTheStep()
    {
        var times = new List<(float Time, float Delta, bool InStep)>();
        var recorder = new SceneObject("b").AddComponent<Recorder>();
        recorder.OnPhysicsStepAction = _ => times.Add((Time.GameTime, Time.DeltaTime, Time.InPhysicsStep));
        recorder.OnUpdateAction = _ => times.Add((Time.GameTime, Time.DeltaTime, Time.InPhysicsStep));

        EngineRuntime.Frame(0.05);

        // Within a step the clock stands at the step's own time, 0.02 then 0.04, with the step as
        // delta. The update then sees the full frame, 0.05, including the 0.01 no step has used.
        Assert.Equal([(0.02f, 0.02f, true), (0.04f, 0.02f, true), (0.05f, 0.05f, false)], times);
    }

    [Fact]
    public void SystemsRunInOrderThenRegistration()
    {
        EngineRuntime.AddSystem(new JournalSystem(_order, "b", order: 5));
        EngineRuntime.AddSystem(new JournalSystem(_order, "a", order: -1));
        EngineRuntime.AddSystem(new JournalSystem(_order, "c", order: 5));
        EngineRuntime.Frame(0);
        // Lower Order goes first, and b and c, equal at 5, keep the order they were added in. Only
        // the first point of the frame is compared.
        Assert.Equal(["a.FrameStart", "b.FrameStart", "c.FrameStart"], _order.Take(3));
    }

    [Fact]
    public void SystemAddedBySystem_RunsFromTheNextPoint_AndNoneRunsTwice()
    {
        // Order -5 sorts late ahead of the system that adds it. Inserting it into a list being
        // walked would shift first along and run it a second time.
        var late = new JournalSystem(_order, "late", order: -5);
        var first = new JournalSystem(_order, "first") { OnStart = () => EngineRuntime.AddSystem(late) };
        EngineRuntime.AddSystem(first);
        EngineRuntime.AddSystem(new JournalSystem(_order, "second"));

        EngineRuntime.Frame(0);

        // A zero-length frame has no physics step, so Update is the next point, and there late
        // already takes its sorted place at the front.
        Assert.Equal(["first.FrameStart", "second.FrameStart", "late.Update", "first.Update", "second.Update"], _order.Where(line => !line.EndsWith("FrameEnd", StringComparison.Ordinal)));
    }

    [Fact]
    public void SystemTakingSomePoints_GetsOnlyThose_InItsPlace()
    {
        EngineRuntime.AddSystem(new JournalSystem(_order, "a"));
        EngineRuntime.AddSystem(new UpdateOnlySystem(_order, "u"));
        EngineRuntime.AddSystem(new JournalSystem(_order, "c"));
        EngineRuntime.AddSystem(new UpdateOnlySystem(_order, "v", order: -1));

        EngineRuntime.Frame(0.02);

        // The update-only systems are absent from the other points, yet in Update v leads by its
        // order and u keeps its place between a and c.
        Assert.Equal(
            [
                "a.FrameStart", "c.FrameStart", "a.PhysicsStep", "c.PhysicsStep",
                "v.Update", "a.Update", "u.Update", "c.Update", "a.FrameEnd", "c.FrameEnd",
            ],
            _order);
    }

    [Fact]
    public void FrameInsideFrame_IsRefused()
    {
        var recorder = new SceneObject("b").AddComponent<Recorder>();
        recorder.OnUpdateAction = _ => EngineRuntime.Frame(0.01);
        // The refusal is thrown inside the recorder's update but does not escape this outer call;
        // it ends up as a logged exception.
        EngineRuntime.Frame(0.01);
        Assert.True(Logs.Contains(LogType.Exception, "inside a frame"));
    }

    /// <summary>
    /// Passes through all three waits in a single frame: the next-frame point comes after the
    /// physics steps, so the null yielded after a step resumes in that same frame.
    /// </summary>
    private static IEnumerator EveryPoint(List<string> journal)
    {
        yield return WaitPhysicsStep.Instance;
        journal.Add("routine.AfterStep");
        yield return null;
        journal.Add("routine.NextFrame");
        yield return WaitFrameEnd.Instance;
        journal.Add("routine.FrameEnd");
    }

    private static IEnumerator AfterEveryStep(List<string> journal)
    {
        while (true)
        {
            // Waiting again while being resumed must hold until the following step, which gives
            // one line per step.
            yield return WaitPhysicsStep.Instance;
            journal.Add("routine.AfterStep");
        }
    }

    /// <summary>
    /// A bare collider, needed only as the other party in a reported contact.
    /// </summary>
    private sealed class TestCollider : Collider
    {
    }

    /// <summary>
    /// Overrides a single point, to show that a system is called just where it takes part.
    /// </summary>
    private sealed class UpdateOnlySystem(List<string> journal, string name, int order = 0) : EngineSystem
    {
        public override int Order => order;

        public override void OnUpdate() => journal.Add(name + ".Update");
    }

    /// <summary>
    /// Writes its name and the point at each of the four points. The optional actions run after the
    /// line is written, so whatever they cause appears behind it in the journal.
    /// </summary>
    private sealed class JournalSystem(List<string> journal, string name, int order = 0) : EngineSystem
    {
        public override int Order => order;

        public Action? OnStart { get; init; }

        public override void OnFrameStart()
        {
            journal.Add(name + ".FrameStart");
            OnStart?.Invoke();
        }

        public Action? Contact { get; init; }

        public override void OnPhysicsStep(float step)
        {
            journal.Add(name + ".PhysicsStep");
            Contact?.Invoke();
        }

        public override void OnUpdate() => journal.Add(name + ".Update");

        public override void OnFrameEnd() => journal.Add(name + ".FrameEnd");
    }
}
