/*
 * Times one fixed-step engine frame over the shared arena, run once with hit boxes and once
 * without, so the gap between the two results is what the boxes cost. Setup clears the static
 * engine and network state, opens an offline room, builds the arena, adds the boxes if asked, and
 * then steps 300 frames before timing starts. AddHitBoxes creates its objects through Node, which
 * gives each one its own view id, and shapes most of them with Sphere.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Host.Bench;
using Pebblerush.Realtime;

namespace Pebblerush.Bench;

/// <summary>
/// The physics-benchmark arena with the match's hit boxes working: a kick box on each of the 12 walking characters,
/// 20 damage boxes (10 over receivers) and 10 receivers (5 damage bodies, 5 sliding bodies on character controllers),
/// all confirming what they hit in an offline room. One physics step with and without them; goals: under 25 µs added
/// to the step and 0 bytes allocated.
/// </summary>
[MemoryDiagnoser]
public class HitBoxBenchmarks
{
    private int _nextViewId = 5000;

    [Params(false, true)]
    public bool HitBoxes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        RealtimeNetwork.Reset();
        RealtimeNetwork.OfflineMode = true;
        RealtimeNetwork.CreateRoom("bench");
        BenchArena.Build();
        if (HitBoxes)
        {
            AddHitBoxes();
        }

        for (var i = 0; i < 300; i++)
        {
            EngineRuntime.Frame(Time.FixedDeltaTime);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RealtimeNetwork.Reset();
        EngineRuntime.Reset();
    }

    [Benchmark]
    public void PhysicsStep() => EngineRuntime.Frame(Time.FixedDeltaTime);

    /// <summary>
    /// The empty handler gives the event a subscriber, and being static it captures nothing, so the
    /// listener adds no allocation of its own.
    /// </summary>
    private static void Listen(IAffectable box) => box.OnAffect_Call += static _ => { };

    private void AddHitBoxes()
    {
        // The kick box is parented to its character and so moves with it, 0.6 up and 0.6 along
        // local Z.
        foreach (var character in BenchArena.Characters)
        {
            var kick = Node("Kick", new Vector3(0f, 0.6f, 0.6f), character.Transform);
            Sphere(kick, 0.5f, trigger: true);
            var push = kick.AddComponent<PushAffector>();
            push.Force = new Vector3(0f, 1f, 6f);
            push.Interval = 0.5f;
            Listen(push);
            push.SetIsWorking(true);
        }

        // A fixed seed puts the boxes on the same spots in each run. NextSingle lies in [0, 1), so
        // X and Z fall between -15 and just under 15.
        var random = new Random(29);
        for (var i = 0; i < 20; i++)
        {
            var spot = new Vector3((random.NextSingle() * 30f) - 15f, 0.5f, (random.NextSingle() * 30f) - 15f);
            var box = Node("Damage", spot, null);
            Sphere(box, 1.2f, trigger: true);
            var damage = box.AddComponent<HPAffector>();
            damage.Damage = 1;
            damage.Interval = 0.5f;
            damage.EnableNetAffectCheck = true;
            Listen(damage);
            damage.SetIsWorking(true);
            // Boxes 0 to 4 get a damage body at their own centre, 5 to 9 a sliding body 0.2 above
            // it, and 10 to 19 stand without a receiver.
            if (i < 5)
            {
                var body = Node("DamageBody", spot, null);
                Sphere(body, 0.4f, trigger: false);
                body.AddComponent<RigidBody>().IsKinematic = true;
                body.AddComponent<DamageReceivableBody>().OnDamagedEvent.AddListener(static (_, _) => { });
            }
            else if (i < 10)
            {
                var body = Node("SlidingBody", spot + new Vector3(0f, 0.2f, 0f), null);
                var controller = body.AddComponent<CharacterController>();
                controller.Radius = 0.4f;
                controller.Height = 1f;
                var sliding = body.AddComponent<ForceReceivableBody>();
                sliding.UseGravity = true;
                sliding.FrictionFactor = 1f;
                sliding.Threshold = 0.05f;
                sliding.Work();
            }
        }
    }

    private SceneObject Node(string name, Vector3 position, Transform? parent)
    {
        var obj = new SceneObject(name);
        // Kept inactive until parent, position and view id are set, so activation finds them in
        // place. Callers add colliders and affectors afterwards, on the active object.
        obj.SetActive(false);
        obj.Transform.SetParent(parent, keepWorldPose: false);
        obj.Transform.LocalPosition = position;
        var view = obj.AddComponent<NetworkView>();
        view.ViewId = _nextViewId++;
        obj.SetActive(true);
        return obj;
    }

    private static void Sphere(SceneObject obj, float radius, bool trigger)
    {
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
    }
}
