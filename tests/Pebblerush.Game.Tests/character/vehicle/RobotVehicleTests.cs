/*
 * Plays the robot vehicle across three simulated clients: offering and boarding a ride, driving,
 * aiming, ramming, and returning after a fall. The constructor lays a floor, spawns the characters
 * and gives each client its own robot copy, so _robots[i] belongs to _match.Clients[i]. Most tests
 * start with Drive, which boards the second client's rider and replaces the robot's input with a
 * ScriptedInput; they then change its fields and let _match.Run carry the effect to the other
 * copies. Runs are long enough for the delayed messages to arrive before the copies are compared.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character.Vehicle;

/// <summary>
/// Three clients, each with its copy of the content's robot (its animator playing) and of three characters: the
/// second client's character rides it, the third's stands in its way, and an idle bot of the master's.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RobotVehicleTests : CharacterTest
{
    private const int Rider = 12;
    private const int Enemy = 21;
    private const int Bot = 13;
    private const int FirstClientLayer = 24;
    /// <summary>
    /// Also the robot's home: the fall test expects it back at this x and z.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 0.1f, 5f);
    private readonly CharacterMatch _match;
    private readonly List<VehicleCore> _robots = [];

    public RobotVehicleTests()
    {
        _match = new CharacterMatch(3, new LinkConditions(LatencyMs: 30, JitterMs: 10, LossRate: 0), seed: 5);
        // The layer is named and the floor placed before anything spawns, so the robots and
        // characters have ground at height 0 from their first step.
        Layers.SetName(LayerContent.Floor, "Floor");
        var floor = new SceneObject("Floor") { Layer = LayerContent.Floor };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        // The second value is the owning actor. The bot has 0 there, yet it is simulated by the
        // master, which is why it could be mistaken for the master's own player.
        _match.Spawn((Rider, 2, CharacterType.Ruv, new Vector3(6f, 0f, 0f)), (Enemy, 3, CharacterType.Diro, new Vector3(-6f, 0f, 0f)), (Bot, 0, CharacterType.Indian, new Vector3(-6f, 0f, -6f)));
        var template = RobotCopies.Template();
        for (var i = 0; i < 3; i++)
        {
            _robots.Add(RobotCopies.Instantiate(template, _match.Clients[i], FirstClientLayer + i, Start, animated: true));
        }

        _match.Run(300);
    }

    /// <summary>
    /// Looked up on each use because boarding moves ownership to the rider's client. Single throws
    /// if no copy, or more than one, counts itself as owned, so it also checks that the clients
    /// agree.
    /// </summary>
    private VehicleCore OwnerCopy => _robots.Single(v => v.View!.IsMine);

    [Fact]
    public void RiderWalkingIntoThePickUpPoint_IsOfferedTheRide_BoardsEverywhere_AndDrivesAfterTheBoardingAnimation()
    {
        var manager = GameManagerBase._BaseInstance!;
        _match.Owner(Rider).Teleport(Start + new Vector3(1.4f, 0f, 0f), Quaternion.Identity);
        // Steps one frame at a time and stops as soon as the ride is offered; after 30 frames
        // without an offer the assertion below fails.
        for (var i = 0; i < 30 && manager.m_pickUpRequester is null; i++)
        {
            _match.Run(CharacterMatch.FrameMilliseconds);
        }

        // The offer must come from the second client's copy, as that client owns the rider.
        Assert.Same(_robots[1].PickUpRequester, manager.m_pickUpRequester);
        manager.OnClickRideButton();
        _match.Run(300);
        Assert.All(_robots, robot =>
        {
            Assert.Equal(VehicleStateEnum.GetOn, robot.VehicleState);
            Assert.Equal(Rider, robot.Rider!.PuppetId);
            Assert.Equal(2, robot.View!.OwnerActorNumber);
        });

        // The boarding animation's end event hands the controls over, without a call from the test.
        _match.Run(900);
        Assert.All(_robots, robot => Assert.Equal(VehicleStateEnum.Drive, robot.VehicleState));
        // On entering Drive the robot takes over the rider's input source, so the controls that
        // moved the character now move the vehicle.
        Assert.Same(_match.Owner(Rider).InputSource, OwnerCopy.InputSource);
        Assert.All(_match.Clients, client => Assert.Equal(0, client.Refusals.Total));
    }

    [Fact]
    public void BotTouchingThePickUpPoint_OffersTheMastersPlayerNoRide()
    {
        var manager = GameManagerBase._BaseInstance!;
        // The same spot at which the rider is offered the ride, so only the kind of character
        // makes the difference.
        _match.Owner(Bot).Teleport(Start + new Vector3(1.4f, 0f, 0f), Quaternion.Identity);
        _match.Run(300);

        Assert.Null(manager.m_pickUpRequester);
        Assert.All(_robots, robot => Assert.Equal(VehicleStateEnum.Ready, robot.VehicleState));
    }

    [Fact]
    public void LettingGoOfTheAimStick_KeepsTheAimForExactlyOneFrame_ThenTheTurretFacesTheBody()
    {
        var input = Drive();
        var right = Vector3.UnitX;
        input.Stick = true;
        input.ShotDir = right;
        _match.Run(100);
        Assert.Equal(right, OwnerCopy.ShotDir);

        input.Stick = false;
        // The first frame after release still reports the old aim, which lets a shot fired on
        // letting go use it; the second frame falls back to the body's forward.
        _match.Run(CharacterMatch.FrameMilliseconds);
        Assert.Equal(right, OwnerCopy.ShotDir);
        _match.Run(CharacterMatch.FrameMilliseconds);
        AssertNear(OwnerCopy.Transform.Forward, OwnerCopy.ShotDir);
        AssertNear(TurretFacing(OwnerCopy.Transform.Forward, OwnerCopy.Turret_Tr!.Up), Rotation(OwnerCopy.Turret_Tr));
    }

    [Fact]
    public void AimShorterThanTheThreshold_OrZero_FacesTheBody()
    {
        var input = Drive();
        input.Stick = true;
        input.ShotDir = Vector3.UnitX;
        // Only the distance is too short here, the direction is valid. The second half turns this
        // round with a full distance and a zero direction, which cannot be normalised.
        input.ShotDistance = 0.3f;
        _match.Run(100);
        AssertNear(OwnerCopy.Transform.Forward, OwnerCopy.ShotDir);

        input.ShotDistance = 1f;
        input.ShotDir = Vector3.Zero;
        _match.Run(100);
        AssertNear(OwnerCopy.Transform.Forward, OwnerCopy.ShotDir);
    }

    [Fact]
    public void RiddenAim_StreamsToEveryCopysTurret_WhileTheUnriddenAimStaysHome()
    {
        // Unridden, nothing is streamed: the master's aim stays its own.
        var master = _robots[0];
        // Set on the master's copy while nobody rides; the second client's copy must go on facing
        // its own forward.
        master.ShotDir = -Vector3.UnitX;
        _match.Run(400);
        AssertNear(_robots[1].Transform.Forward, _robots[1].ShotDir);

        var input = Drive();
        var aim = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        input.Stick = true;
        input.ShotDir = aim;
        // Drives along x while aiming diagonally, so a turret that merely followed the body would
        // fail the comparison.
        input.Dir = Vector3.UnitX;
        _match.Run(600);
        // Standing still for 400 ms lets the copies catch up with the owner; while driving they
        // trail it and could miss the 0.1 limit.
        input.Dir = Vector3.Zero;
        _match.Run(400);

        Assert.All(_robots, robot =>
        {
            AssertNear(aim, robot.ShotDir);
            AssertNear(TurretFacing(aim, robot.Turret_Tr!.Up), Rotation(robot.Turret_Tr));
            Assert.InRange(Vector3.Distance(OwnerCopy.Transform.Position, robot.Transform.Position), 0f, 0.1f);
        });
        Assert.True(OwnerCopy.Transform.Position.X > Start.X + 1f, "the robot did not drive");
    }

    [Fact]
    public void UnriddenFall_PutsItBackOnItsPlaceEverywhere_WithoutDamage()
    {
        // Moved on the master's copy, which owns the robot while it has no rider; the other copies
        // learn of the return through the match.
        _robots[0].Transform.Position = new Vector3(4f, -25f, -3f);
        _match.Run(400);

        Assert.All(_robots, robot =>
        {
            Assert.Equal(VehicleStateEnum.Ready, robot.VehicleState);
            // Hit points are still full, so the fall was not counted as damage.
            Assert.Equal(robot.RuvHP, robot.HP);
            Assert.Equal(Start.X, robot.Transform.Position.X, 2);
            Assert.Equal(Start.Z, robot.Transform.Position.Z, 2);
            Assert.InRange(robot.Transform.Position.Y, -0.5f, 0.5f);
        });
        Assert.All(_match.Clients, client => Assert.Equal(0, client.Refusals.Total));
    }

    [Fact]
    public void Ram_WorksOnEveryClientWhileRunning_KnocksBackWhatItMeets_AndStopsWithTheRun()
    {
        var input = Drive();
        var enemy = _match.Owner(Enemy);
        enemy.Teleport(Start + new Vector3(0f, 0f, 3.5f), Quaternion.Identity);
        _match.Run(300);
        // Taken after the enemy has settled, so that only the push counts and not the teleport or
        // the landing.
        var before = enemy.Transform.Position;

        input.Dir = Vector3.UnitZ;
        // Long enough for the move state to reach the other clients, whose rams must be working as
        // well.
        _match.Run(200);
        Assert.All(_robots, robot =>
        {
            Assert.Equal(VehicleMoveState.StateEnum.Move, robot.MoveState!.State);
            Assert.True(Ram(robot).IsWorking);
        });
        _match.Run(700);
        Assert.True(Vector3.Distance(before, enemy.Transform.Position) > 1f, "the running robot did not knock the enemy back");

        input.Dir = Vector3.Zero;
        _match.Run(200);
        Assert.All(_robots, robot =>
        {
            Assert.Equal(VehicleMoveState.StateEnum.None, robot.MoveState!.State);
            Assert.False(Ram(robot).IsWorking);
        });
    }

    [Fact]
    public void RiddenRobotRunningChargingAndAiming_AllocatesNothingPerFrame()
    {
        var input = Drive();
        input.Stick = true;
        input.Held = true;
        input.Down = true;
        var frame = 0;
        void Lap()
        {
            // Each frame turns the drive direction by 6 degrees, one full circle in 60 frames, so
            // the robot keeps running without leaving the floor. The aim stays a quarter turn
            // ahead of it.
            var angle = 2f * MathF.PI * (frame++ % 60) / 60f;
            input.Dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            input.ShotDir = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
            _match.Run(CharacterMatch.FrameMilliseconds);
            // Down is true for the first frame only, like a real press, while Held stays true and
            // keeps the charge going.
            input.Down = false;
        }

        Action step = Lap;
        for (var i = 0; i < 60; i++)
        {
            step();
        }

        // Confirms that the attack button registered before measuring; otherwise the test could
        // pass without any charging.
        Assert.True(OwnerCopy.m_isAttackBtnPressed);

        Allocations.AssertSteadyState(step, warmup: 60, measured: 120);

        Assert.True(OwnerCopy.MoveState!.IsMoving);
    }

    /// <summary>
    /// Inactive children are included so that the ram is also found while it is switched off.
    /// </summary>
    private static PushAffector Ram(VehicleCore robot) => robot.SceneObject.GetComponentInChildren<PushAffector>(includeInactive: true)!;

    private static Quaternion Rotation(Transform tr) => tr.Rotation;

    // The turret's rotation for an aim: a quarter turn back about the vertical after looking along the aim.
    private static Quaternion TurretFacing(Vector3 aim, Vector3 up) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f) * Rotations.LookRotation(aim, up);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.02f, "expected " + expected + ", was " + actual);

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. A dot
    /// product above 0.999 allows about 5 degrees of difference.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.999f, "expected " + expected + ", was " + actual);

    // The second client's claim boards it; the animator's own event puts it in Drive.
    private ScriptedInput Drive()
    {
        _robots[1].PickUpRequester!.Request();
        // Covers both the claim's round trip and the boarding animation, the same 1,200 ms that
        // the boarding test spends in two parts.
        _match.Run(1200);
        Assert.All(_robots, robot => Assert.Equal(VehicleStateEnum.Drive, robot.VehicleState));
        var input = OwnerCopy.SceneObject.AddComponent<ScriptedInput>();
        // Replaced only once the robot is in Drive, because boarding itself installs the rider's
        // input source and would overwrite an earlier one.
        OwnerCopy.InputSource = input;
        return input;
    }
}
