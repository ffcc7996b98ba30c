/*
 * Checks which pushes and state messages may change a prop's body, depending on who owns its view.
 * Each test builds a prop, sets the view's owner where a remote one is needed, and steps the match
 * once before using the motor. Impulses take effect on the owner and reach others through
 * "OnReceiveStateValues", while continuous pushes act on each copy locally and send nothing. The
 * peers' call logs and the Refusals counter confirm what was sent and what was rejected.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Game.Tests.Arena.Items;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Props;

[Collection(EngineCollection.Name)]
public sealed class PhysicalThingTests : CharacterTest
{
    private const int ViewId = 71;

    private readonly ArenaClaimRig _rig;

    public PhysicalThingTests() => _rig = new ArenaClaimRig();

    public override void Dispose()
    {
        _rig.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ImpulseOnANonOwner_ChangesNothingUntilTheOwnersStateArrives()
    {
        var owner = _rig.Match.Peers[0];
        var prop = PropRig.Prop(ViewId, new Vector3(0f, 1f, 0f));
        prop.View!.OwnerActorNumber = owner.ActorNumber;
        _rig.Match.Step();
        var motor = prop.Motor!;

        motor.AddForce(0, new Vector3(0f, 0f, 50f), isImpulse: true);
        // Read straight after the push with no step between, so a velocity written by AddForce
        // itself would show here.
        Assert.Equal(Vector3.Zero, motor.Rb!.Velocity);

        var pose = Util.ConvertStandUpMovementToLongBytePack(new Vector3(2f, 1f, 3f), Quaternion.Identity);
        owner.Call(ViewId, "OnReceiveStateValues", CallTarget.Others, pose, Util.PackToLongWithCompression(0, 0, new Vector3(0f, 0f, 4f)), 0L);
        _rig.Match.RunUntil(() => motor.Rb.Velocity != Vector3.Zero);

        // The velocity travelled in a compressed pack, so it is compared to one decimal place.
        Assert.Equal(4f, motor.Rb.Velocity.Z, 1);
        Assert.Equal(0, _rig.Match.Game.Refusals.CountOf("OnReceiveStateValues", ViewAuthority.NonOwner));
    }

    [Fact]
    public void StateFromANonOwner_IsRefused_ButANonWorkingMotorIgnoresPushesAndStillTakesTheOwners()
    {
        // The flag is set while the prop is being built, so the motor is not working from the
        // outset; IsWorking is checked again at the end to show that the owner's state did not
        // switch it on.
        var prop = PropRig.Prop(ViewId, new Vector3(0f, 1f, 0f), static (_, p) => p.InteractiveOnStart = false);
        prop.View!.OwnerActorNumber = _rig.Match.Peers[0].ActorNumber;
        _rig.Match.Step();
        var pose = Util.ConvertStandUpMovementToLongBytePack(new Vector3(2f, 1f, 3f), Quaternion.Identity);
        var velocity = Util.PackToLongWithCompression(0, 0, new Vector3(1f, 0f, 0f));

        _rig.Match.Peers[1].Call(ViewId, "OnReceiveStateValues", CallTarget.Others, pose, velocity, 0L);
        _rig.Match.Run(100);
        Assert.Equal(1, _rig.Match.Game.Refusals.CountOf("OnReceiveStateValues", ViewAuthority.NonOwner));

        prop.Motor!.AddForce(0, new Vector3(9f, 0f, 0f), isImpulse: false);
        _rig.Match.Peers[0].Call(ViewId, "OnReceiveStateValues", CallTarget.Others, pose, velocity, 0L);
        _rig.Match.Run(100);
        Assert.False(prop.Motor.IsWorking);
        // The streamed speed is 1 along X, so a body carried on for a tenth of a second would
        // drift about 0.1, ten times the tolerance. The check thus covers both taking the owner's
        // pose and staying there.
        Assert.InRange(Vector3.Distance(prop.Motor.Rb!.Position, new Vector3(2f, 1f, 3f)), 0f, 0.01f);
    }

    [Fact]
    public void OwnerImpulse_MovesTheBodyAndSendsItsStateOnce()
    {
        var prop = PropRig.Prop(ViewId, new Vector3(0f, 1f, 0f));
        _rig.Match.Step();

        // The view keeps the owner it was built with, for which this client acts, so the impulse
        // applies here at once and peer 0 should log one state message.
        prop.Motor!.AddForce(0, new Vector3(0f, 0f, 5f), isImpulse: true);
        _rig.Match.Run(200);

        Assert.True(prop.Motor.Rb!.Velocity.Z > 0f);
        Assert.Single(_rig.Match.Peers[0].CallsOf(ViewId, "OnReceiveStateValues"));
    }

    [Fact]
    public void ContinuousPush_MovesTheBodyOnANonOwnerAndSendsNothing()
    {
        var prop = PropRig.Prop(ViewId, new Vector3(0f, 1f, 0f));
        prop.View!.OwnerActorNumber = _rig.Match.Peers[0].ActorNumber;
        _rig.Match.Step();

        // The same remote ownership that blocks an impulse does not block this push, because every
        // client is expected to apply it to its own copy.
        prop.Motor!.AddForce(0, new Vector3(10f, 0f, 0f), isImpulse: false);
        _rig.Match.Run(100);

        Assert.True(prop.Motor.Rb!.Velocity.X > 0f);
        Assert.Empty(_rig.Match.Peers[1].CallsOf(ViewId, "OnReceiveStateValues"));
    }

    [Fact]
    public void TeleportAndReset_LeaveTheBodyAtRestAndTheModelAtTheNewPoseWithoutAGlide()
    {
        var prop = PropRig.Prop(ViewId, new Vector3(0f, 1f, 0f));
        _rig.Match.Step();
        // Gives the body a speed that the teleport has to clear; starting from rest, the zero
        // check below would prove nothing.
        prop.Motor!.Rb!.Velocity = new Vector3(3f, 0f, 0f);

        prop.Motor.TeleportAndResetAllVelocity(new Vector3(10f, 1f, 0f), Quaternion.Identity);
        _rig.Match.Step();

        Assert.Equal(Vector3.Zero, prop.Motor.Rb.Velocity);
        var model = prop.Transform.Find("Model")!;
        // The model is checked in world space after a single step. A visual still easing over from
        // the old pose, ten units away, would fall outside 0.05.
        Assert.InRange(Vector3.Distance(model.Position, new Vector3(10f, 1f, 0f)), 0f, 0.05f);
    }
}
