/*
 * Drives a capsule character through small physics scenes and checks where it ends up and what its
 * motor reports about the ground. A test builds boxes, gets a character from Walker, sets speeds
 * on the returned Owner and advances time with Steps. In a physics step Owner turns those speeds
 * into one CharacterMotor.Move call; it also applies gravity, so VerticalSpeed is shared between
 * test and callback. Expected distances rest on steps of 0.02 s, 50 to the second.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Engine.Tests.Physics;
using Pebblerush.Testing;
using static Pebblerush.Engine.Tests.Physics.PhysicsScene;

namespace Pebblerush.Engine.Tests.Motion;

[Collection(EngineCollection.Name)]
public sealed class CharacterMotorTests : EngineTest
{
    [Fact]
    public void StandingOnFloor_IsGroundedAndWalksAtItsSpeed()
    {
        Floor();
        var walker = Walker(new Vector3(0f, 0.05f, 0f));
        walker.Lateral = new Vector3(4f, 0f, 0f);

        Steps(50);

        Assert.True(walker.Motor.IsGrounded);
        Assert.False(walker.Motor.IsOnMovingPlatform);
        Assert.Equal(4f, walker.Transform.Position.X, 1);
        Assert.InRange(walker.Transform.Position.Y, 0f, 0.03f);
    }

    /// <summary>
    /// Gravity takes 0.196 m/s off the upward speed per step, so ten steps from 5 m/s climb about
    /// 0.78 m, clear of the 0.5 m limit. If the motor still reported ground after Move, Owner would
    /// cut the speed to zero.
    /// </summary>
    [Fact]
    public void UpwardVelocityAfterDisableGrounding_LeavesTheGround()
    {
        Floor();
        var walker = Walker(new Vector3(0f, 0.01f, 0f));
        Steps(5);

        walker.Motor.DisableGrounding();
        walker.VerticalSpeed = 5f;
        Steps(10);

        Assert.True(walker.Transform.Position.Y > 0.5f, $"at {walker.Transform.Position}");
        Assert.False(walker.Motor.IsGrounded);
    }

    [Fact]
    public void UpwardVelocityWithoutDisableGrounding_IsHeldOnTheGround()
    {
        Floor();
        var walker = Walker(new Vector3(0f, 0.01f, 0f));
        // Stops Owner from zeroing the upward speed after Move, so the motor itself must hold the
        // character down; unopposed, ten steps at 5 m/s would lift it 1 m.
        walker.KeepVerticalOnGround = true;
        Steps(5);

        walker.VerticalSpeed = 5f;
        Steps(10);

        Assert.InRange(walker.Transform.Position.Y, 0f, 0.03f);
    }

    [Fact]
    public void Wall_BlocksTheWalk()
    {
        Floor();
        Box("Wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 6f));
        var walker = Walker(new Vector3(0f, 0.01f, 0f));
        walker.Lateral = new Vector3(5f, 0f, 0f);

        // Sixty steps at 5 m/s would cover 6 m, so the walker has ample time to reach the wall.
        Steps(60);

        // The wall's face is at x = 2.5 and the capsule's radius 0.4.
        Assert.InRange(walker.Transform.Position.X, 2.05f, 2.1f);
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(-3f, 0f)]
    public void AgainstWall_StaysGroundedAndWalksAlongOrAway(float x, float z)
    {
        Floor();
        Box("Wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 6f));

        // Starting a little inside the wall, the overlap correction leaves the capsule just outside its face.
        var walker = Walker(new Vector3(2.12f, 0.01f, 0f));
        // Lets the 0.02 m overlap resolve before the start is taken, so the correction does not
        // count as walking in the half second measured below.
        Steps(5);
        var start = walker.Transform.Position;

        walker.Lateral = new Vector3(x, 0f, z);
        Steps(25);

        Assert.True(walker.Motor.IsGrounded);
        var moved = walker.Transform.Position - start;
        Assert.Equal(x * 0.5f, moved.X, 1);
        Assert.Equal(z * 0.5f, moved.Z, 1);
    }

    [Fact]
    public void MovingPlatform_CarriesTheRiderUntilItWalksOffTheEdgeAndFallsBelowTheFallLine()
    {
        var deck = Box("Deck", new Vector3(0f, -0.25f, 0f), new Vector3(4f, 0.5f, 4f));
        var mover = deck.SceneObject.AddComponent<KinematicMover>();
        mover.Travel = new Vector3(0f, 0f, 6f);
        mover.Duration = 3f;
        var walker = Walker(new Vector3(0f, 0.01f, 0f));
        Steps(5);
        var start = walker.Transform.Position;
        var deckStart = deck.Transform.Position;

        // Together with the five steps above this is 1.6 s of a 3 s run, about the middle of the 6
        // m travel.
        Steps(75);

        Assert.True(walker.Motor.IsOnMovingPlatform);
        var carried = walker.Transform.Position - start;
        var moved = deck.Transform.Position - deckStart;
        Assert.True(moved.Z > 2f, $"deck moved {moved}");
        Assert.Equal(moved.Z, carried.Z, 1);
        Assert.InRange(walker.Transform.Position.Y, -0.01f, 0.05f);

        walker.Lateral = new Vector3(4f, 0f, 0f);
        // The edge is 2 m away, half a second at 4 m/s, and a 20 m fall takes about two seconds
        // more. The 400-step cap ends the loop if the walker stays up.
        for (var i = 0; i < 400 && walker.Transform.Position.Y > -20f; i++)
        {
            Steps(1);
        }

        Assert.True(walker.Transform.Position.Y <= -20f, $"at {walker.Transform.Position}");
        Assert.False(walker.Motor.IsGrounded);
    }

    [Fact]
    public void TurningPlatform_ReportsItsAngularVelocity()
    {
        var disc = Box("Disc", new Vector3(0f, -0.25f, 0f), new Vector3(10f, 0.5f, 10f));
        var rotator = disc.SceneObject.AddComponent<KinematicRotator>();
        // One radian per second. After one second the walker, starting at x = 2, should be near x
        // = 1.08, z = -1.68, still 2 m from the axis.
        rotator.DegreesPerSecond = 57.29578f;
        var walker = Walker(new Vector3(2f, 0.01f, 0f));

        Steps(50);

        ShapeMathTests.AssertClose(new Vector3(0f, 1f, 0f), walker.Motor.PlatformAngularVelocity, 0.01f);
        Assert.Equal(2f, new Vector2(walker.Transform.Position.X, walker.Transform.Position.Z).Length(), 1);
        Assert.True(walker.Transform.Position.Z < -1f, $"carried round to {walker.Transform.Position}");
    }

    [Fact]
    public void OverlappingBox_IsPushedOutOfAfterTheStep()
    {
        Floor();
        var walker = Walker(new Vector3(0f, 0.01f, 0f));
        Steps(2);

        // The crate's near face is at x = 0.3 and the capsule reaches 0.4, so removing the 0.1 m
        // overlap puts the walker at about x = -0.1.
        Box("Crate", new Vector3(0.8f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        Steps(1);

        Assert.InRange(walker.Transform.Position.X, -0.11f, -0.09f);
    }

    [Fact]
    public void Teleport_PlacesAtOnceAndForgetsTheGround()
    {
        Floor();
        var walker = Walker(new Vector3(0f, 0.01f, 0f));
        Steps(3);

        // No step follows, so the asserts see what Teleport does by itself, without the help of a
        // later Move.
        walker.Motor.Teleport(new Vector3(5f, 3f, 5f), Quaternion.Identity);

        Assert.Equal(new Vector3(5f, 3f, 5f), walker.Transform.Position);
        Assert.False(walker.Motor.IsGrounded);
    }

    [Fact]
    public void FallingIntoACreaseTooNarrowToPass_StandsInIt()
    {
        // A wall and another character's capsule closer than the walker is wide: the walker comes down on the
        // capsule's round top, too steep to stand on alone, and the wall keeps it from sliding off.
        Floor();
        Box("Wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 6f));
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(1.4f, 0f, 0f);
        var capsule = other.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        // The gap from 1.8 to 2.5 is 0.7 m for a walker 0.8 m wide. With the axes 0.7 apart and
        // the radii adding up to 0.8, the feet come to rest near y = 1.39.
        var walker = Walker(new Vector3(2.1f, 3f, 0f));

        Steps(150);

        Assert.True(walker.Motor.IsGrounded, $"at {walker.Transform.Position}, falling at {walker.VerticalSpeed}");
        Assert.Equal(0f, walker.VerticalSpeed);
        Assert.InRange(walker.Transform.Position.Y, 1f, 2f);
    }

    [Fact]
    public void SlopeTooSteepToStandOn_SlidesTheWalkerDownUngrounded()
    {
        Floor();
        var ramp = Box("Ramp", new Vector3(0f, 2f, 0f), new Vector3(0.5f, 8f, 4f));
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f);
        // The slab leans toward -x: its +x face is the 70-degree slope, under the walker's feet.
        var walker = Walker(new Vector3(0.5f, 3f, 0f));

        // Counts the steps with ground contact, so the check inside the loop cannot pass by never
        // running. The loop stops at y = 0.5, before the floor could ground the walker.
        var onSlope = 0;
        for (var i = 0; i < 40 && walker.Transform.Position.Y > 0.5f; i++)
        {
            Steps(1);
            if (walker.Motor.FoundAnyGround)
            {
                onSlope++;
                Assert.False(walker.Motor.IsGrounded, $"at {walker.Transform.Position} on {walker.Motor.GroundNormal} step {i}");
            }
        }

        Assert.InRange(onSlope, 5, 40);
        Assert.True(walker.Transform.Position.Y < 2f, $"at {walker.Transform.Position}");
    }

    [Fact]
    public void NewLayer_ChangesWhatTheMotorStandsOn()
    {
        Floor(layer: 6);
        var walker = Walker(new Vector3(0f, 0.01f, 0f));
        walker.SceneObject.Layer = 7;
        Engine.Physics.IgnoreLayerCollision(6, 7);

        // The layer and the ignored pair changed after the motor was added, so it is refreshed
        // before the first step; the walker then drops through the floor.
        walker.Motor.RefreshCollisionLayers();
        Steps(10);

        Assert.False(walker.Motor.IsGrounded);
        Assert.True(walker.Transform.Position.Y < 0f);
    }

    /// <summary>A capsule character 2 high with its feet at the position, whose owner steers it each step.</summary>
    private static Owner Walker(Vector3 feet)
    {
        var obj = new SceneObject("Walker");
        obj.Transform.Position = feet;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        // Half the height, which puts the capsule's lowest point at the object's origin, so
        // Position.Y reads as the height of the feet.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        obj.AddComponent<RigidBody>();
        obj.AddComponent<CharacterMotor>();
        return obj.AddComponent<Owner>();
    }

    private sealed class Owner : Behaviour
    {
        public Vector3 Lateral { get; set; }

        public float VerticalSpeed { get; set; }

        public bool KeepVerticalOnGround { get; set; }

        public CharacterMotor Motor => GetComponent<CharacterMotor>()!;

        /// <summary>
        /// The ground state read first is the one from before this step's Move. On the ground a
        /// falling speed is cleared, while an upward one is passed on for the motor to deal with;
        /// in the air gravity adds up from step to step.
        /// </summary>
        protected internal override void OnPhysicsStep()
        {
            var motor = Motor;
            if (motor.IsGrounded && VerticalSpeed < 0f)
            {
                VerticalSpeed = 0f;
            }
            else if (!motor.IsGrounded)
            {
                VerticalSpeed -= 9.81f * Time.FixedDeltaTime;
            }

            motor.Move(Lateral + new Vector3(0f, VerticalSpeed, 0f), float.MaxValue, false);
            // Asks again because Move may have changed the ground state. An upward speed of 5
            // becomes 0, while a downward one is left for the next step to clear.
            if (!KeepVerticalOnGround && motor.IsGrounded)
            {
                VerticalSpeed = MathF.Min(VerticalSpeed, 0f);
            }
        }
    }
}
