/*
 * Checks events whose listeners are given as a target component and a method name, next to
 * listeners added as delegates at run time. EventSender holds the event and HitJournal receives
 * the calls, either as text whose order can be compared or as a bare count. The count exists for
 * the allocation tests, where building text would itself allocate.
 */
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Objects;

[Collection(EngineCollection.Name)]
public sealed class AuthoredEventTests : EngineTest
{
    [Fact]
    public void AuthoredListener_SurvivesTheTemplateAndIsCalledOnTheInstancesOwnComponent()
    {
        var root = new SceneObject("Dummy");
        var sender = root.AddComponent<EventSender>();
        var child = new SceneObject("Body");
        child.Transform.SetParent(root.Transform, keepWorldPose: false);
        var target = child.AddComponent<HitJournal>();
        sender.OnHit.Listeners.Add(new AuthoredListener { Target = target, Method = nameof(HitJournal.Hit) });

        // The listener must be redirected in the copy: it was set to the child's component in the
        // source object, yet the call has to arrive at the copy's own Body and leave the source's
        // journal empty.
        var instance = Template.FromObject(root).Instantiate()!;
        instance.GetComponent<EventSender>()!.OnHit.Invoke(2, 5, 1001);

        Assert.Empty(target.Calls);
        Assert.Equal(["2/5/1001"], instance.Transform.Find("Body")!.SceneObject.GetComponent<HitJournal>()!.Calls);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void Raise_CallsAuthoredListenersFirstThenRuntimeOnesInOrder()
    {
        var holder = new SceneObject("Holder");
        var journal = holder.AddComponent<HitJournal>();
        var sender = holder.AddComponent<EventSender>();
        sender.OnHit.Listeners.Add(new AuthoredListener { Target = journal, Method = nameof(HitJournal.Hit) });
        sender.OnHit.AddListener((g, d, v) => journal.Calls.Add("runtime " + g));
        // Kept in a variable so that the same delegate can be added twice and then removed. One
        // removal takes away one registration, which leaves the authored listener, the first
        // runtime one and a single "twice", three in all.
        Action<int, int, int> twice = (g, d, v) => journal.Calls.Add("twice");
        sender.OnHit.AddListener(twice);
        sender.OnHit.AddListener(twice);

        sender.OnHit.Invoke(1, 2, 3);
        sender.OnHit.RemoveListener(twice);
        sender.OnHit.Invoke(4, 5, 6);

        Assert.Equal(["1/2/3", "runtime 1", "twice", "twice", "4/5/6", "runtime 4", "twice"], journal.Calls);
        Assert.Equal(3, sender.OnHit.ListenerCount);
    }

    [Fact]
    public void ListenerNamingNoMatchingMethod_IsLoggedOnceAndSkipped()
    {
        var holder = new SceneObject("Holder");
        var journal = holder.AddComponent<HitJournal>();
        var sender = holder.AddComponent<EventSender>();
        sender.OnHit.Listeners.Add(new AuthoredListener { Target = journal, Method = "Missing" });
        // Grade exists but takes one argument where the event passes three, so it matches no
        // better than a missing name.
        sender.OnHit.Listeners.Add(new AuthoredListener { Target = journal, Method = nameof(HitJournal.Grade) });
        sender.OnHit.Listeners.Add(new AuthoredListener { Target = journal, Method = nameof(HitJournal.Hit) });

        sender.OnHit.Invoke(1, 2, 3);
        sender.OnHit.Invoke(1, 2, 3);

        Assert.Equal(["1/2/3", "1/2/3"], journal.Calls);
        // Two unusable listeners over two raises give two errors, not four: each is reported once,
        // and the valid listener after them is still called both times.
        Assert.Equal(2, Logs.Of(LogType.Error).Count);
    }

    [Fact]
    public void DestroyedTarget_IsSkipped()
    {
        var holder = new SceneObject("Holder");
        var other = new SceneObject("Other");
        var journal = other.AddComponent<HitJournal>();
        var sender = holder.AddComponent<EventSender>();
        sender.OnHit.Listeners.Add(new AuthoredListener { Target = journal, Method = nameof(HitJournal.Hit) });

        // Destroys the target before the raise rather than later. The journal object can still be
        // read afterwards, which lets the test see that no call reached it.
        EngineObject.DestroyImmediate(other);
        sender.OnHit.Invoke(1, 2, 3);

        Assert.Empty(journal.Calls);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void RaiseOnceBound_AllocatesNothing()
    {
        var holder = new SceneObject("Holder");
        var counter = holder.AddComponent<HitJournal>();
        var sender = holder.AddComponent<EventSender>();
        sender.OnHit.Listeners.Add(new AuthoredListener { Target = counter, Method = nameof(HitJournal.Count) });
        sender.OnHit.AddListener(counter.CountToo);
        // The first raise stays outside the measurement because it may allocate while binding the
        // method. It adds 2 to the count and the 100 measured raises add 200, hence 202.
        sender.OnHit.Invoke(1, 2, 3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            sender.OnHit.Invoke(1, 2, 3);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(202, counter.Counted);
    }

    [Fact]
    public void FirstRaiseOfAPreparedEvent_AllocatesNothing()
    {
        var holder = new SceneObject("Holder");
        var counter = holder.AddComponent<HitJournal>();
        var sender = holder.AddComponent<EventSender>();
        sender.OnHit.Listeners.Add(new AuthoredListener { Target = counter, Method = nameof(HitJournal.Count) });
        sender.OnHit.Prepare();

        // With no warm-up the measured call is the very first raise, so the binding must already
        // have been done by Prepare; a count of 1 confirms that nothing was raised earlier.
        Allocations.AssertSteadyState(() => sender.OnHit.Invoke(1, 2, 3), warmup: 0, measured: 1);

        Assert.Equal(1, counter.Counted);
    }

    private sealed class EventSender : Behaviour
    {
        public AuthoredEvent<int, int, int> OnHit { get; set; } = new();
    }

    private sealed class HitJournal : Behaviour
    {
        public List<string> Calls { get; } = [];

        public int Counted { get; private set; }

        public void Hit(int grade, int damage, int viewId) => Calls.Add(grade + "/" + damage + "/" + viewId);

        public void Grade(int grade) => Calls.Add("grade " + grade);

        public void CountToo(int grade, int damage, int viewId) => Counted++;

        /// <summary>
        /// Not public, so the tests that name it also show that an authored listener can bind to an
        /// internal method.
        /// </summary>
        internal void Count(int grade, int damage, int viewId) => Counted++;
    }
}
