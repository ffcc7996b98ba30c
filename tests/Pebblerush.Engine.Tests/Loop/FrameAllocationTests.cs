using System.Collections;
using System.Numerics;
using Pebblerush.Engine.Tests.Physics;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests;

/// <summary>A behaviour with every per-frame callback and routines that wait in each way a match script does.</summary>
public sealed class BusyBehaviour : Behaviour
{
    private static readonly WaitSeconds s_second = new(0.1f);

    public int Ticks { get; private set; }

    protected internal override void OnStart()
    {
        StartRoutine(EveryFrame());
        StartRoutine(EveryStep());
        StartRoutine(EveryTenthSecond());
        StartRoutine(EveryFrameEnd());
    }

    protected internal override void OnPhysicsStep() => Ticks++;

    protected internal override void OnUpdate() => Ticks++;

    protected internal override void OnLateUpdate() => Ticks++;

    private IEnumerator EveryFrame()
    {
        while (true)
        {
            Ticks++;
            yield return null;
        }
    }

    private IEnumerator EveryStep()
    {
        while (true)
        {
            yield return WaitPhysicsStep.Instance;
        }
    }

    private IEnumerator EveryTenthSecond()
    {
        while (true)
        {
            yield return s_second;
        }
    }

    private IEnumerator EveryFrameEnd()
    {
        while (true)
        {
            yield return WaitFrameEnd.Instance;
        }
    }
}

[Collection(EngineCollection.Name)]
public sealed class FrameAllocationTests : EngineTest
{
    [Theory]
    [InlineData(0.02)]
    [InlineData(0.05)]
    public void SteadyScene_FrameAllocatesNothing(double seconds)
    {
        PhysicsScene.Floor();
        for (var i = 0; i < 5; i++)
        {
            PhysicsScene.Ball(new Vector3(i * 1.5f, 0.5f, 0f));
            PhysicsScene.Crate(new Vector3(i * 1.5f, 0.5f, 4f));
        }

        PhysicsScene.Trigger("zone", new Vector3(3f, 0.5f, 0f), 2f);
        var busy = new BusyBehaviour[5];
        for (var i = 0; i < busy.Length; i++)
        {
            busy[i] = new SceneObject("busy" + i).AddComponent<BusyBehaviour>();
        }

        Allocations.AssertSteadyState(() => EngineRuntime.Frame(seconds), warmup: 100);

        Assert.True(busy[0].Ticks > 150);
    }

    [Fact]
    public void ContactsMountingToANewHigh_AllocateNothingInTheStep()
    {
        var posts = new SphereCollider[40];
        for (var i = 0; i < posts.Length; i++)
        {
            posts[i] = PhysicsScene.Trigger("post" + i, new Vector3(i, 0f, 0f), 0.3f);
        }

        // A long kinematic bar slides along the row of posts and stays over those it has reached: one more contact
        // at a time, up to forty at once, more than ever before in this world.
        var bar = PhysicsScene.Box("bar", new Vector3(-52f, 0f, 0f), new Vector3(100f, 1f, 1f));
        bar.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        var entered = bar.SceneObject.AddComponent<EnterCounter>();
        var x = -52f;
        Action frame = () =>
        {
            x += 0.5f;
            bar.Transform.Position = new Vector3(x, 0f, 0f);
            EngineRuntime.Frame(0.02);
        };


        // A first pass with the posts off takes the bar through every cell of the broadphase it will cross.
        Array.ForEach(posts, static post => post.Enabled = false);
        for (var i = 0; i < 105; i++)
        {
            frame();
        }

        Array.ForEach(posts, static post => post.Enabled = true);
        x = -52f;
        Allocations.AssertSteadyState(frame, warmup: 5, measured: 100, firstTimes: true);

        Assert.Equal(40, entered.Count);
    }

    [Fact]
    public void HitBoxesMadeOffSwitchingOnTogether_AllocateNothing()
    {
        // Forty triggers made switched off, as the characters' hit boxes are, all switch on at once for the first
        // time, in a crowd around a moving body: more colliders than the world ever held, and crowded cells.
        var boxes = new SphereCollider[40];
        for (var i = 0; i < boxes.Length; i++)
        {
            boxes[i] = PhysicsScene.Trigger("box" + i, new Vector3(i * 0.05f, 0f, 0f), 0.3f);
            boxes[i].Enabled = false;
        }

        var body = PhysicsScene.Ball(new Vector3(1f, 0f, 0f));
        body.IsKinematic = true;
        var entered = body.SceneObject.AddComponent<EnterCounter>();
        RunFrames(3);

        // Two of them first, touching the body, so the contacts' code has run.
        Switch(boxes.AsSpan(18, 2), on: true);
        RunFrames(2);
        Switch(boxes.AsSpan(18, 2), on: false);
        RunFrames(2);
        var warm = entered.Count;

        Allocations.AssertSteadyState(() =>
        {
            Switch(boxes, on: true);
            RunFrames(2);
            Switch(boxes, on: false);
            RunFrames(2);
        }, warmup: 0, measured: 1);

        Assert.Equal(2, warm);
        Assert.True(entered.Count > 20);

        static void Switch(Span<SphereCollider> boxes, bool on)
        {
            foreach (var box in boxes)
            {
                box.Enabled = on;
            }
        }

        static void RunFrames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                EngineRuntime.Frame(0.02);
            }
        }
    }

    [Fact]
    public void CollidersOnObjectsMadeOff_ComingOnForTheFirstTime_AllocateNothing()
    {
        // Forty pick-ups wait on objects made switched off, so their colliders are not created until they first
        // come on: all at once, around a moving body, more colliders than the world ever held.
        var items = new SceneObject[40];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = new SceneObject("item" + i);
            items[i].SetActive(false);
            items[i].Transform.Position = new Vector3(i * 0.05f, 0f, 0f);
            var sphere = items[i].AddComponent<SphereCollider>();
            sphere.Radius = 0.3f;
            sphere.IsTrigger = true;
        }

        var body = PhysicsScene.Ball(new Vector3(1f, 0f, 0f));
        body.IsKinematic = true;
        var entered = body.SceneObject.AddComponent<EnterCounter>();
        RunFrames(3);

        // One of them first, touching the body, so the creation and contacts' code has run.
        items[19].SetActive(true);
        RunFrames(2);
        items[19].SetActive(false);
        RunFrames(2);

        Allocations.AssertSteadyState(() =>
        {
            foreach (var item in items)
            {
                item.SetActive(true);
            }

            RunFrames(2);
        }, warmup: 0, measured: 1);

        Assert.True(entered.Count > 20);

        static void RunFrames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                EngineRuntime.Frame(0.02);
            }
        }
    }

    [Fact]
    public void RaysMeetingMoreCollidersThanEver_AllocateNothing()
    {
        for (var i = 0; i < 40; i++)
        {
            PhysicsScene.Box("crate" + i, new Vector3(i, 0f, 0f), new Vector3(0.5f));
        }

        EngineRuntime.Frame(0.02);
        var hits = new RaycastHit[64];
        var length = 0f;
        var found = 0;

        // Each ray reaches one crate further along the row than the one before.
        Action ray = () =>
        {
            length += 1f;
            found = Engine.Physics.RaycastNonAlloc(new Vector3(-1f, 0f, 0f), Vector3.UnitX, hits, length);
        };

        Allocations.AssertSteadyState(ray, warmup: 0, measured: 40);

        Assert.Equal(40, found);
    }

    [Fact]
    public void BodyWanderingIntoCellsNobodyVisited_AllocatesNothing()
    {
        PhysicsScene.Floor();
        var ball = PhysicsScene.Ball(new Vector3(-18f, 0.5f, -18f));
        ball.IsKinematic = true;
        EngineRuntime.Frame(0.02);
        var step = 0;

        // A new cell of the broadphase at every frame, row by row over the floor.
        Action wander = () =>
        {
            step++;
            ball.Transform.Position = new Vector3(-18f + (step % 12 * 3f), 0.5f, -18f + (step / 12 * 3f));
            EngineRuntime.Frame(0.02);
        };

        Allocations.AssertSteadyState(wander, warmup: 3, measured: 120);
    }

    [Fact]
    public void AllocatingStep_FailsTheGuardWithTheBytes()
    {
        var kept = new List<object>();

        var failure = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => Allocations.AssertSteadyState(() => kept.Add(new object())));

        Assert.Contains("allocated", failure.Message, StringComparison.Ordinal);
    }
}

/// <summary>Counts the trigger contacts its object starts.</summary>
public sealed class EnterCounter : Behaviour
{
    public int Count { get; private set; }

    protected internal override void OnTriggerEntered(Collider other) => Count++;
}
