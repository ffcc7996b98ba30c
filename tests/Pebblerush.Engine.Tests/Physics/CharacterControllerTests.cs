/*
 * Checks how a capsule-like character controller moves against a floor, walls, a ceiling, a ledge,
 * a ramp and a rolling ball. xUnit builds a new instance for each test, so the constructor gives
 * every one a fresh floor and controller. The tests add an obstacle, call Move and read the flags,
 * position or hits it leaves; the ball test runs physics steps instead and never calls Move.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Testing;
using static Pebblerush.Engine.Tests.Physics.PhysicsScene;

namespace Pebblerush.Engine.Tests.Physics;

[Collection(EngineCollection.Name)]
public sealed class CharacterControllerTests : EngineTest
{
    private readonly CharacterController _controller;

    public CharacterControllerTests()
    {
        Floor();
        var obj = new SceneObject("Character");
        // Half the height is 1, so this centre leaves a 0.02 gap above the floor and level moves
        // start without touching it.
        obj.Transform.Position = new Vector3(0f, 1.02f, 0f);
        _controller = obj.AddComponent<CharacterController>();
        _controller.Radius = 0.5f;
        _controller.Height = 2f;
    }

    [Fact]
    public void MoveDownOnFloor_TouchesBelowAndIsGrounded()
    {
        var flags = _controller.Move(new Vector3(0f, -0.5f, 0f));

        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(_controller.IsGrounded);
        Assert.InRange(_controller.Transform.Position.Y, 1f, 1.02f);
    }

    [Fact]
    public void MoveIntoWall_TouchesSidesAndSlidesAlongIt()
    {
        Box("Wall", new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 10f));

        // The wall's near face is at 2 - 0.5 = 1.5, so the radius stops the centre near x = 1
        // while Z keeps its full 2.
        var flags = _controller.Move(new Vector3(2f, 0f, 2f));

        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.InRange(_controller.Transform.Position.X, 0.95f, 1f);
        Assert.Equal(2f, _controller.Transform.Position.Z, 2);
    }

    [Fact]
    public void MoveIntoCeiling_TouchesAbove()
    {
        Box("Ceiling", new Vector3(0f, 2.6f, 0f), new Vector3(4f, 0.2f, 4f));

        // The ceiling's underside is at 2.5 and the controller's top is 1 above its centre, so the
        // rise ends near 1.5.
        var flags = _controller.Move(new Vector3(0f, 1f, 0f));

        Assert.Equal(CollisionFlags.Above, flags);
        Assert.InRange(_controller.Transform.Position.Y, 1.45f, 1.5f);
        Assert.False(_controller.IsGrounded);
    }

    [Fact]
    public void LowLedge_IsSteppedOnto()
    {
        Box("Step", new Vector3(2f, 0.1f, 0f), new Vector3(2f, 0.2f, 2f));

        // The ledge's top is at 0.2, so standing on it puts the centre at 1.2 or just above.
        _controller.Move(new Vector3(1.5f, -0.01f, 0f));

        Assert.True(_controller.Transform.Position.X > 1f, $"at {_controller.Transform.Position}");
        Assert.InRange(_controller.Transform.Position.Y, 1.2f, 1.23f);
    }

    [Fact]
    public void SteepRamp_IsNotClimbed()
    {
        var ramp = Box("Ramp", new Vector3(2f, 0f, 0f), new Vector3(1f, 6f, 6f));
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30f * MathF.PI / 180f);

        // Many short moves let even a small climb per call add up and show.
        for (var i = 0; i < 20; i++)
        {
            _controller.Move(new Vector3(0.2f, -0.05f, 0f));
        }

        Assert.True(_controller.Transform.Position.Y < 1.3f, $"climbed to {_controller.Transform.Position}");
    }

    [Fact]
    public void HitEvent_NamesTheSurface()
    {
        Box("Wall", new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 10f));
        var hits = new List<ControllerHit>();
        _controller.Hit += hits.Add;

        _controller.Move(new Vector3(2f, 0f, 0f));

        Assert.Contains(hits, h => h.Collider.Name == "Wall" && Vector3.Dot(h.Normal, -Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void BallRollingIntoController_IsStopped()
    {
        var ball = Ball(new Vector3(-3f, 0.5f, 0f));
        ball.Velocity = new Vector3(5f, 0f, 0f);

        // Unstopped, 60 steps of 0.02 s at speed 5 would carry the ball 6 units, to x = 3.
        Steps(60);

        Assert.True(ball.Transform.Position.X < -0.9f, $"ball at {ball.Transform.Position}");
    }
}
