/*
 * Checks how a ForceReceivableBody turns pushes, landings, drag and gravity into velocity, with
 * and without a CharacterController. Body builds a working instance; a test then sets velocity and
 * contact state by hand where needed, and either calls AddForce and reads the result at once or
 * advances the engine by frames. The match supplies a second actor, so that a body can also belong
 * to another client.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Game.Tests.Arena.Receivers;

[Collection(EngineCollection.Name)]
public sealed class ForceReceivableBodyTests : GameTest
{
    private readonly InProcessMatch _match;

    public ForceReceivableBodyTests() => _match = new InProcessMatch(1);

    public override void Dispose()
    {
        _match.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The object stays inactive while it gets its view, components and test settings, so they are
    /// all in place when it is activated. Work() comes last, since a body that is not working
    /// ignores pushes. Rotation is off by default, but configure runs afterwards and may turn it
    /// on.
    /// </summary>
    private static ForceReceivableBody Body(bool withController, Action<ForceReceivableBody>? configure = null, int owner = 0)
    {
        var obj = new SceneObject("Vehicle");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(0f, 5f, 0f);
        HitRig.View(obj, 90, owner);
        if (withController)
        {
            obj.AddComponent<CharacterController>();
        }

        var body = obj.AddComponent<ForceReceivableBody>();
        body.UseRotateWhenForced = false;
        configure?.Invoke(body);
        obj.SetActive(true);
        body.Work();
        return body;
    }

    /// <summary>
    /// An impulse is divided by mass, so 10 on a mass of 2 gives 5. With Y frozen the vertical part
    /// is discarded.
    /// </summary>
    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 0f)]
    public void ImpulseUpOnAMassOfTwo_AddsHalfToTheVerticalSpeedUnlessFrozen(bool freezePosY, float expectedY)
    {
        var body = Body(withController: true, b =>
        {
            b.Mass = 2f;
            b.FreezePosY = freezePosY;
        });
        body.m_isGrounded = true;

        body.AddForce(0, new Vector3(0f, 10f, 0f), impulse: true);

        Assert.Equal(expectedY, body.Velocity.Y, 4);
        // Being lifted clears the grounded flag set above; a frozen body was not lifted and keeps
        // it.
        Assert.Equal(!freezePosY ? false : true, body.IsGrounded);
    }

    [Fact]
    public void ContinuousForce_IsScaledByThePhysicsStep()
    {
        var body = Body(withController: true);

        body.AddForce(0, new Vector3(10f, 0f, 0f), impulse: false);

        Assert.Equal(10f * Time.FixedDeltaTime, body.Velocity.X, 4);
    }

    /// <summary>
    /// With a bounce factor of 0.5, landing at -4 turns into +2. The same speed without the landing
    /// mark is simply cleared to 0, so a body resting on the ground doesn't keep hopping.
    /// </summary>
    [Theory]
    [InlineData(true, -4f, 2f)]
    [InlineData(false, -4f, 0f)]
    public void GroundedStep_BouncesOnlyAfterALandingMove(bool landed, float vertical, float expected)
    {
        var body = Body(withController: true, static b => b.GroundBounceFactor = 0.5f);
        body.Velocity = new Vector3(0f, vertical, 0f);
        body.prevCollisionFlags = CollisionFlags.Below;
        body.m_isGrounded = true;
        body.m_isFirstHitGround = landed;

        EngineRuntime.Frame(Time.FixedDeltaTime);

        Assert.Equal(expected, body.Velocity.Y, 4);
    }

    [Fact]
    public void AirborneBodySlowerThanTheDragThreshold_StopsDead()
    {
        var body = Body(withController: true, static b =>
        {
            b.AirDragFactor = 1f;
            b.AirDragThreshold = 0.25f;
        });
        // The speed 0.4 squares to 0.16, below the threshold of 0.25, although 0.4 itself is above
        // it. Keep that in mind when changing either number.
        body.Velocity = new Vector3(0.4f, 0f, 0f);
        body.prevCollisionFlags = CollisionFlags.None;

        EngineRuntime.Frame(Time.FixedDeltaTime);

        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// The event needs a grade above 0 that also reaches the body's own: 1 against 2 fails, 2
    /// against 2 passes, and 0 fails even against 0. Listeners receive the force as it was passed
    /// in.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(2, 2, true)]
    [InlineData(3, 0, true)]
    public void GradedForce_RaisesTheAttackEventOnlyAboveZeroAndFromItsGrade(int grade, int minimum, bool raised)
    {
        var body = Body(withController: true, b => b.Grade = minimum);
        var heard = new List<Vector3>();
        body.OnOnlyForcedAttackEvent.AddListener(heard.Add);

        body.AddForce(grade, new Vector3(0f, 3f, 1f), impulse: true);

        Assert.Equal(raised ? [new Vector3(0f, 3f, 1f)] : [], heard);
    }

    [Fact]
    public void BodyOwnedElsewhere_OrNotWorking_IgnoresPushes()
    {
        var remote = Body(withController: true, owner: _match.Peers[0].ActorNumber);
        var idle = Body(withController: true);
        // Body has already called Work(), so it takes an explicit Stop() to get an idle one.
        idle.Stop();

        remote.AddForce(0, Vector3.UnitX, impulse: true);
        idle.AddForce(0, Vector3.UnitX, impulse: true);

        Assert.Equal((Vector3.Zero, Vector3.Zero), (remote.Velocity, idle.Velocity));
    }

    [Fact]
    public void BodyWithoutAController_FallsByGravityUntilTheFloorProbeFindsTheFloor()
    {
        // The layer gets its name before the floor is built on it, so that the probe can find the
        // floor by layer.
        Layers.SetName(8, "Floor");
        var floor = new SceneObject("Floor") { Layer = 8 };
        floor.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        // A box one unit high centred at -0.5 has its top at 0. The body starts at 5 and, after
        // 2.4 seconds of frames, should rest 0.1 above that top with no vertical speed left.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>();
        var body = Body(withController: false, static b => b.UseGravity = true);

        RunFrames(120, 0.02);

        Assert.True(body.IsGrounded);
        Assert.Equal(0.1f, body.Transform.Position.Y, 2);
        Assert.Equal(0f, body.Velocity.Y);
    }
}
