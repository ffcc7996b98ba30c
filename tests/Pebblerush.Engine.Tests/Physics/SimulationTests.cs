/*
 * Runs whole scenes through the engine's fixed steps and checks where bodies end up: free fall,
 * contact with a floor, bounces, pushes, kinematic motion, sleep and stacking. Each test builds
 * its scene, sets bodies up before stepping, then calls Steps and reads position or velocity. A
 * step is 0.02 s, so 50 steps are one second. Expected values come from simple mechanics, with
 * tolerances where contacts are solved.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Testing;
using static Pebblerush.Engine.Tests.Physics.PhysicsScene;

namespace Pebblerush.Engine.Tests.Physics;

[Collection(EngineCollection.Name)]
public sealed class SimulationTests : EngineTest
{
    [Fact]
    public void FreeBody_FallsUnderGravity()
    {
        var ball = Ball(new Vector3(0f, 10f, 0f));

        Steps(50);

        // One second of semi-implicit Euler at 0.02 s: v = -9.81, y = 10 - 9.81 * 0.02 * 0.02 * (1 + ... + 50).
        Assert.Equal(-9.81f, ball.Velocity.Y, 2);
        // The sum 1 to 50 is 1275, so the ball falls 9.81 * 0.0004 * 1275, about 5.0. The exact
        // formula of 4.905 would miss by more than the tolerance.
        Assert.Equal(10f - (9.81f * 0.0004f * 1275f), ball.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    public void BodyDroppedOnFloor_ComesToRestWithoutJitter(string shape)
    {
        Floor();
        var body = shape == "sphere" ? Ball(new Vector3(0f, 3f, 0f)) : Crate(new Vector3(0f, 3f, 0f));

        // The fall of 2.5 takes about 36 steps, which leaves the rest of the 150 for settling
        // before the watch begins.
        Steps(150);
        var rest = body.Transform.Position;
        var highest = float.MinValue;
        var lowest = float.MaxValue;
        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            // The extremes over all 100 steps show a jitter that comparing only the first and last
            // position could miss.
            highest = MathF.Max(highest, body.Transform.Position.Y);
            lowest = MathF.Min(lowest, body.Transform.Position.Y);
        }

        Assert.Equal(0.5f, rest.Y, 1);
        Assert.True(highest - lowest < 1e-3f, $"moved between {lowest} and {highest}");
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.True(Vector3.Distance(rest, body.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// Peaks are heights of the ball's underside. Rebound height goes with the square of the
    /// bounciness: 0.8 * 0.8 * 2 m is about 1.28 m, inside the range of 0.9 to 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.05f)]
    [InlineData(0.8f, 0.9f, 1.5f)]
    public void BallDroppedFromTwoMetres_BouncesByItsMaterial(float bounciness, float lowestPeak, float highestPeak)
    {
        Floor();
        var ball = Ball(new Vector3(0f, 2.5f, 0f), 0.5f, new PhysicsMaterial { Bounciness = bounciness });

        // Fall to the floor first, then watch the highest point of the next second.
        Steps(40);
        // The fall takes about 32 steps, so the drop itself is over by now and cannot be taken for
        // the peak.
        var peak = float.MinValue;
        for (var i = 0; i < 60; i++)
        {
            Steps(1);
            peak = MathF.Max(peak, ball.Transform.Position.Y - 0.5f);
        }

        Assert.InRange(peak, lowestPeak, highestPeak);
    }

    /// <summary>
    /// An impulse is divided by the mass, 10 / 2 = 5, while a velocity change ignores it.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    [InlineData(ForceMode.Impulse, 1f, 10f)]
    public void Push_ChangesVelocityByMode(ForceMode mode, float mass, float expectedSpeed)
    {
        var ball = Ball(new Vector3(0f, 10f, 0f));
        ball.UseGravity = false;
        ball.Mass = mass;

        ball.AddForce(new Vector3(10f, 0f, 0f), mode);

        // Read before any step: these modes change the velocity at once.
        Assert.Equal(expectedSpeed, ball.Velocity.X, 4);
        Steps(1);
        Assert.Equal(expectedSpeed * Time.FixedDeltaTime, ball.Transform.Position.X, 3);
    }

    /// <summary>
    /// Force gives 10 / 2 * 0.02 = 0.1 and acceleration, which ignores mass, gives 10 * 0.02 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.2f)]
    public void ContinuousForce_ActsOverOneStep(ForceMode mode, float mass, float expectedSpeed)
    {
        var ball = Ball(new Vector3(0f, 10f, 0f));
        ball.UseGravity = false;
        ball.Mass = mass;

        ball.AddForce(new Vector3(10f, 0f, 0f), mode);
        Steps(1);
        // The second step shows that the force was used up by the first. If it were kept, the
        // speed would double.
        Steps(1);

        Assert.Equal(expectedSpeed, ball.Velocity.X, 4);
    }

    [Fact]
    public void ChangedGravity_PullsHarder()
    {
        Engine.Physics.Gravity = new Vector3(0f, -30f, 0f);
        var ball = Ball(new Vector3(0f, 10f, 0f));

        Steps(10);

        // Ten steps of 0.02 s at 30 give a speed of 6.
        Assert.Equal(-6f, ball.Velocity.Y, 3);
    }

    [Fact]
    public void KinematicBody_MovesWhereToldAndPushesABall()
    {
        Floor();
        var pusher = Crate(new Vector3(-2f, 0.5f, 0f));
        pusher.IsKinematic = true;
        var ball = Ball(new Vector3(0f, 0.5f, 0f));
        Steps(5);

        for (var i = 0; i < 50; i++)
        {
            // The target is built on the current position, so each move needs its own step before
            // the next is asked for. Fifty moves of 0.05 carry the crate from -2 to 0.5.
            pusher.MovePosition(pusher.Position + new Vector3(0.05f, 0f, 0f));
            Steps(1);
        }

        Assert.Equal(0.5f, pusher.Position.X, 3);
        // The crate's front face ends at x = 1, so the ball's centre must be beyond it. The
        // crate's unchanged height shows that gravity and the contact do not move a kinematic
        // body.
        Assert.True(ball.Transform.Position.X > 1f, $"ball at {ball.Transform.Position}");
        Assert.Equal(0.5f, pusher.Position.Y, 3);
    }

    [Fact]
    public void FrozenRotation_StaysUprightWhenPushedOffCentre()
    {
        Floor();
        var crate = Crate(new Vector3(0f, 0.5f, 0f));
        crate.Constraints = RigidBodyConstraints.FreezeRotation;
        // The ball hits above the crate's centre and 0.3 to its side, which would turn a free
        // crate about more than one axis.
        var ball = Ball(new Vector3(-3f, 0.9f, 0.3f), 0.3f);
        ball.Velocity = new Vector3(8f, 0f, 0f);

        Steps(60);

        // Exact equality is meant: with rotation frozen, not even a small drift is accepted.
        Assert.Equal(Quaternion.Identity, crate.Rotation);
    }

    [Fact]
    public void WritingTheTransform_TeleportsTheBody()
    {
        var ball = Ball(new Vector3(0f, 10f, 0f));
        ball.UseGravity = false;
        Steps(2);

        ball.Transform.Position = new Vector3(5f, 5f, 5f);
        Steps(1);

        // Without gravity or velocity the step has nothing to add, so the body must stand exactly
        // where the transform was put, not back at its own earlier pose.
        Assert.Equal(new Vector3(5f, 5f, 5f), ball.Position);
    }

    [Fact]
    public void BodyMovedByItsTransform_IsFoundThereByAQuery_AndStepsOnFromThere()
    {
        var ball = Ball(new Vector3(0f, 10f, 0f));
        ball.UseGravity = false;
        Steps(2);

        ball.Transform.Position = new Vector3(5f, 5f, 5f);
        // The query comes between the move and the step on purpose: refreshing the collider for it
        // must not hide the move from the body. The sphere's top is at 5.5, hence 20 - 5.5 = 14.5.
        var found = Engine.Physics.Raycast(new Vector3(5f, 20f, 5f), -Vector3.UnitY, out var hit);
        ball.Velocity = Vector3.UnitX;
        Steps(1);

        Assert.True(found);
        Assert.Equal((ball.SceneObject, 14.5f), (hit.Collider.SceneObject, MathF.Round(hit.Distance, 3)));
        ShapeMathTests.AssertClose(new Vector3(5f + Time.FixedDeltaTime, 5f, 5f), ball.Position);
    }

    [Fact]
    public void SteadyScene_AllocatesNothingPerStep()
    {
        Floor();
        for (var i = 0; i < 10; i++)
        {
            Ball(new Vector3(i * 1.5f, 1f + i, 0f));
            Crate(new Vector3(i * 1.5f, 1f, 4f));
        }

        Trigger("zone", new Vector3(3f, 0.5f, 0f), 2f);
        // Long enough for the highest ball, at y = 10, to land, and for buffers to grow to the
        // size this scene needs.
        Steps(100);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            // The physics step is called directly, so allocations made elsewhere in a frame are
            // not counted.
            PhysicsWorld.Current.OnPhysicsStep(Time.FixedDeltaTime);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void RestingBody_FallsAsleepAndAnImpulseWakesIt()
    {
        Floor();
        var crate = Crate(new Vector3(0f, 0.5f, 0f));

        Steps(60);
        Assert.True(crate.IsSleeping);

        crate.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        // The crate must be awake as soon as the push is given, before any step has run.
        Assert.False(crate.IsSleeping);
        Steps(5);
        Assert.True(crate.Position.Y > 0.7f, $"at {crate.Position}");
    }

    [Fact]
    public void SleeperHitByABall_Wakes()
    {
        Floor();
        var crate = Crate(new Vector3(0f, 0.5f, 0f));
        Steps(60);
        var ball = Ball(new Vector3(-3f, 0.5f, 0f));
        ball.Velocity = new Vector3(10f, 0f, 0f);

        // The ball has 2 units to cover at 10 per second, about 10 steps, so most of the 30 remain
        // for the crate to slide.
        Steps(30);

        Assert.True(crate.Position.X > 0.1f, $"crate at {crate.Position}");
    }

    [Fact]
    public void RemovedFloor_WakesWhatSleptOnIt()
    {
        var floor = Floor();
        var crate = Crate(new Vector3(0f, 0.5f, 0f));
        Steps(60);
        Assert.True(crate.IsSleeping);

        floor.Enabled = false;
        // Ten steps of free fall cover about 0.216 and reach y = 0.284, while nine reach only
        // 0.323. The crate must therefore start falling in the first step after the floor goes.
        Steps(10);

        Assert.True(crate.Position.Y < 0.3f, $"crate at {crate.Position}");
    }

    [Fact]
    public void StackOfThreeCrates_SettlesInPlace()
    {
        Floor();
        // Each crate starts 0.05 above the one below and a little to the side, so the stack has to
        // land and settle rather than start at rest.
        var crates = new[] { Crate(new Vector3(0f, 0.5f, 0f)), Crate(new Vector3(0.1f, 1.55f, 0f)), Crate(new Vector3(-0.1f, 2.6f, 0.05f)) };

        Steps(200);

        Assert.Equal(0.5f, crates[0].Position.Y, 1);
        Assert.Equal(1.5f, crates[1].Position.Y, 1);
        Assert.Equal(2.5f, crates[2].Position.Y, 1);
        Assert.All(crates, c => Assert.True(c.Velocity.Length() < 0.05f, $"{c.Position} moving at {c.Velocity}"));
        Assert.True(MathF.Abs(crates[2].Position.X) < 0.3f, $"top crate slid to {crates[2].Position}");
    }
}
