/*
 * Checks kinematic bodies that drop out of the physics steps while their collider is off and a
 * moving parent carries them. CharacterWithCore builds the character and the core below it, and
 * Walk moves the character one stride per step until the core reports itself parked. The tests
 * then wake the core in different ways, or read it while parked, and compare its pose with its
 * transform. The last test repeats launch and return to check that the cycle settles into
 * allocating nothing.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Testing;
using static Pebblerush.Engine.Tests.Physics.PhysicsScene;

namespace Pebblerush.Engine.Tests.Physics;

/// <summary>
/// Pooled cores: kinematic bodies whose colliders are off, waiting under a character that walks all match. They sit
/// out the world's steps and must come back from exactly where they were carried, whatever brings them back.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ParkedBodyTests : EngineTest
{
    private static readonly Vector3 Stride = new(0.05f, 0f, 0.02f);

    [Fact]
    public void PooledCore_SitsOutTheSteps_AndLaunchesFromWhereItsCharacterCarriedIt()
    {
        var (character, core, sphere) = CharacterWithCore();
        Walk(character, 30);
        Assert.True(core.IsParked);

        // A launch: the core leaves the character, its collider comes on, and it flies off by moves of its own.
        var carried = core.Transform.Position;
        core.Transform.SetParent(null, keepWorldPose: true);
        sphere.Enabled = true;
        // The zone's centre is where the ten moves of 0.1 end. With radii 0.5 and 0.2 the core
        // enters once it is within 0.7 of it and is still inside at the end, hence a single enter.
        var zone = Trigger("zone", carried + new Vector3(1f, 0f, 0f), 0.5f);
        var entered = zone.SceneObject.AddComponent<TriggerLog>();
        for (var i = 0; i < 10; i++)
        {
            core.MovePosition(core.Position + new Vector3(0.1f, 0f, 0f));
            Steps(1);
        }

        Assert.False(core.IsParked);
        ShapeMathTests.AssertClose(carried + new Vector3(1f, 0f, 0f), core.Transform.Position);
        // A kinematic body's velocity is its last move divided by the step time, here 0.1 / 0.02 =
        // 5.
        ShapeMathTests.AssertClose(new Vector3(0.1f / Time.FixedDeltaTime, 0f, 0f), core.Velocity);
        Assert.Equal(1, entered.Entered);
    }

    [Theory]
    [InlineData("made dynamic")]
    [InlineData("given a velocity")]
    [InlineData("moved")]
    [InlineData("given a collider")]
    public void ParkedBody_ComesBackFromItsCarriedPose(string how)
    {
        var (character, core, sphere) = CharacterWithCore();
        Walk(character, 30);
        Assert.True(core.IsParked);

        // Still under the character, which stopped where the last step wrote it: nothing moves before the next step.
        var start = core.Transform.Position;

        switch (how)
        {
            case "made dynamic":
                core.IsKinematic = false;
                // Gravity is off for the core, so one step of 0.02 s at speed 2 moves it by
                // exactly 0.04, the same distance as the moved case.
                core.Velocity = new Vector3(2f, 0f, 0f);
                break;
            case "given a velocity":
                // A kinematic body's velocity is what its moves make: without one it stays.
                core.Velocity = new Vector3(2f, 0f, 0f);
                break;
            case "moved":
                core.MovePosition(start + new Vector3(0.04f, 0f, 0f));
                break;
            default:
                sphere.Enabled = true;
                break;
        }

        Steps(1);

        var expected = how switch
        {
            "made dynamic" => start + new Vector3(0.04f, 0f, 0f),
            "moved" => start + new Vector3(0.04f, 0f, 0f),
            _ => start,
        };
        ShapeMathTests.AssertClose(expected, core.Transform.Position);
        ShapeMathTests.AssertClose(expected, core.Position);
        // For the two cases that move, 0.04 / 0.02 gives back a velocity of 2; a kinematic body
        // that was only given a velocity ends the step at zero.
        ShapeMathTests.AssertClose(how == "given a velocity" ? Vector3.Zero : (expected - start) / Time.FixedDeltaTime, core.Velocity);
        // Only the case that switches the sphere on puts a collider at this spot, so the others
        // must find nothing there.
        Assert.Equal(how == "given a collider", Engine.Physics.CheckSphere(start, 0.1f));
    }

    [Fact]
    public void ParkedBodyCarriedByItsParent_IsReadWhereItIsNow()
    {
        var (character, core, _) = CharacterWithCore();
        Walk(character, 30);
        // Read while parked and then again after five more strides, so a stored position would be
        // out by (0.25, 0, 0.1).
        var parked = core.Position;
        Walk(character, 5);

        Assert.True(core.IsParked);
        ShapeMathTests.AssertClose(parked + (Stride * 5f), core.Position);
        ShapeMathTests.AssertClose(core.Transform.Position, core.Position);
    }

    [Fact]
    public void CoresLaunchedAndPooledAgainAndAgain_AllocateNothing()
    {
        Floor();
        var cores = new List<(RigidBody Core, SphereCollider Sphere, Transform Home)>();
        var characters = new List<RigidBody>();
        for (var i = 0; i < 4; i++)
        {
            var (character, core, sphere) = CharacterWithCore(new Vector3(i * 3f, 0f, 0f));
            characters.Add(character);
            cores.Add((core, sphere, character.Transform));
        }

        var frame = 0;
        void Round()
        {
            // Rounds take the four cores in turn and flip one each time. Core 0 is launched in
            // round 0 and returned in round 4, so a full cycle takes eight rounds.
            var (core, sphere, home) = cores[frame % cores.Count];
            var launched = core.Transform.Parent is null;
            // Keeping the world pose means that a returned core stays where it flew to and is
            // carried on from there.
            core.Transform.SetParent(launched ? home : null, keepWorldPose: true);
            sphere.Enabled = !launched;
            foreach (var character in characters)
            {
                character.MovePosition(character.Position + Stride);
            }

            foreach (var (other, _, _) in cores)
            {
                if (other.Transform.Parent is null)
                {
                    other.MovePosition(other.Position + new Vector3(0f, 0f, 0.1f));
                }
            }

            Steps(1);
            frame++;
        }

        // The warmup covers five full cycles, so lists and pools can reach their final size before
        // the ten measured cycles.
        Allocations.AssertSteadyState(Round, warmup: 40, measured: 80);
    }

    // A kinematic character with a capsule, and under it a kinematic core whose trigger sphere is off, as a pool keeps it.
    private static (RigidBody Character, RigidBody Core, SphereCollider Sphere) CharacterWithCore(Vector3 at = default)
    {
        var root = new SceneObject("Character");
        root.Transform.Position = at + new Vector3(0f, 1f, 0f);
        root.AddComponent<CapsuleCollider>();
        var character = root.AddComponent<RigidBody>();
        character.IsKinematic = true;
        var coreObject = new SceneObject("Core");
        coreObject.Transform.SetParent(root.Transform, keepWorldPose: false);
        // With the character's centre at y = 1, the core starts at (0.8, 1.5, 0.8) plus the given
        // offset.
        coreObject.Transform.LocalPosition = new Vector3(0.8f, 0.5f, 0.8f);
        var core = coreObject.AddComponent<RigidBody>();
        core.IsKinematic = true;
        core.UseGravity = false;
        var sphere = coreObject.AddComponent<SphereCollider>();
        sphere.Radius = 0.2f;
        sphere.IsTrigger = true;
        sphere.Enabled = false;
        return (character, core, sphere);
    }

    private static void Walk(RigidBody character, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            // The target is taken from the position the last step reached, so each move needs its
            // own step; two moves without one between would not add up to two strides.
            character.MovePosition(character.Position + Stride);
            Steps(1);
        }
    }

    private sealed class TriggerLog : Behaviour
    {
        public int Entered { get; private set; }

        protected internal override void OnTriggerEntered(Collider other) => Entered++;
    }
}
