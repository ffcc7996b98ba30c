/*
 * Switches scene objects off and on again and checks that the physics world drops them and takes
 * them back without old state. The first test follows one crate through registration, contacts and
 * queries, with a TriggerLog on a surrounding zone counting enters and exits. The others check
 * that pending pushes, moves and sleep do not survive the switch. Changes to activity are followed
 * by a step before contacts or poses are read, since the step is what reports and applies them.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Testing;
using static Pebblerush.Engine.Tests.Physics.PhysicsScene;

namespace Pebblerush.Engine.Tests.Physics;

/// <summary>
/// An object switched off (a pooled effect, a hidden prop): its bodies and colliders leave the world and cost it
/// nothing, and they come back as if new, from where their transforms are then, carrying nothing of before.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class InactiveBodyTests : EngineTest
{
    [Fact]
    public void InactiveObject_IsOutOfQueriesContactsAndSteps_AndComesBackWhenActivated()
    {
        Floor();
        var zone = Trigger("zone", new Vector3(0f, 0.5f, 0f), 1f);
        var log = zone.SceneObject.AddComponent<TriggerLog>();
        var crate = Crate(new Vector3(0f, 0.5f, 0f));
        Steps(3);
        Assert.Equal(1, log.Entered);

        var world = PhysicsWorld.Current;
        // Taken while the crate is active, as the baseline that must drop by one and then return.
        var colliders = Registered(world);
        crate.SceneObject.SetActive(false);
        Steps(3);

        Assert.Equal(1, log.Exited);
        Assert.Equal(1, log.Entered);
        Assert.Equal(colliders - 1, Registered(world));
        Assert.False(crate.IsRegistered);
        // The ray may still hit the floor, so the check fails only if what it hit is the crate.
        // Ignoring triggers keeps the zone out of the ray's way.
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f, triggers: TriggerQuery.Ignore) && hit.Collider.SceneObject == crate.SceneObject);
        Assert.DoesNotContain(Engine.Physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 0.2f), c => c.SceneObject == crate.SceneObject);

        crate.SceneObject.SetActive(true);
        Steps(1);

        Assert.True(crate.IsRegistered);
        Assert.Equal(colliders, Registered(world));
        Assert.Equal(2, log.Entered);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit, 10f, triggers: TriggerQuery.Ignore));
        Assert.Same(crate.SceneObject, hit.Collider.SceneObject);
    }

    [Fact]
    public void BodyActivatedAgain_CarriesNothingOver_AndStartsWhereItsTransformIs()
    {
        var crate = Crate(new Vector3(0f, 5f, 0f));
        // Without gravity, only something left over from before the switch could move the crate
        // off its new place.
        crate.UseGravity = false;
        Steps(1);

        // Pushed and turned, then switched off before the step that would have applied it.
        crate.AddForce(new Vector3(500f, 0f, 0f));
        crate.AddTorque(new Vector3(0f, 50f, 0f));
        crate.MovePosition(new Vector3(9f, 9f, 9f));
        crate.SceneObject.SetActive(false);
        crate.Transform.Position = new Vector3(2f, 3f, 4f);
        Steps(2);
        crate.SceneObject.SetActive(true);
        Steps(1);

        ShapeMathTests.AssertClose(new Vector3(2f, 3f, 4f), crate.Transform.Position);
        ShapeMathTests.AssertClose(Vector3.Zero, crate.Velocity);
        ShapeMathTests.AssertClose(Vector3.Zero, crate.AngularVelocity);
        Assert.Equal(Quaternion.Identity, crate.Transform.Rotation);
    }

    [Fact]
    public void BodyAsleepWhenSwitchedOff_ComesBackAwake()
    {
        Floor();
        var crate = Crate(new Vector3(0f, 0.5f, 0f));
        Steps(60);
        Assert.True(crate.IsSleeping);

        crate.SceneObject.SetActive(false);
        // Moved up while inactive. A body that came back still asleep would hang at 3, while an
        // awake one falls within the ten steps.
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        crate.SceneObject.SetActive(true);
        Steps(10);

        Assert.False(crate.IsSleeping);
        Assert.True(crate.Transform.Position.Y < 3f);
    }

    /// <summary>
    /// The world's collider list can hold null slots, so its length alone is not the number
    /// registered.
    /// </summary>
    private static int Registered(PhysicsWorld world) => world.Colliders.Count(c => c is not null);

    private sealed class TriggerLog : Behaviour
    {
        public int Entered { get; private set; }

        public int Exited { get; private set; }

        protected internal override void OnTriggerEntered(Collider other) => Entered++;

        protected internal override void OnTriggerExited(Collider other) => Exited++;
    }
}
