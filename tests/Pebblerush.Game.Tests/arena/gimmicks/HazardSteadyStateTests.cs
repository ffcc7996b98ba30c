/*
 * Guards the per-frame cost of arena hazards: once warm, cars, platforms, warning zones and
 * turrets must run without allocating. Each test wires its hazards, starts them with Work or
 * WorkForward, and lets Allocations.AssertSteadyState run warmup frames and then measured frames
 * of 0.02 s. The counts and positions checked afterwards prove that the hazards really did their
 * work in those frames, since an idle hazard would pass the allocation check too.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Gimmicks;

[Collection(EngineCollection.Name)]
public sealed class HazardSteadyStateTests : GameTest
{
    [Fact]
    public void DrivingCarsLoopingPlatformsAndWaitingZones_AllocateNothingPerFrame()
    {
        var car = new SceneObject("Car").AddComponent<SceneCar>();
        var model = new SceneObject("Model");
        model.AddComponent<RigidBody>().IsKinematic = true;
        car.Start_Tr = new SceneObject("Start").Transform;
        car.End_Tr = new SceneObject("End").Transform;
        car.End_Tr.Position = new Vector3(30f, 0f, 0f);
        // Equal ends of the range fix the travel time at 20 s, which makes the car's position
        // predictable.
        car.ArriveTimeRange = new Vector2(20f, 20f);
        car.CarModelGO_List = [model];
        var platform = WarningAndTurretTests.Platform(Vector3.Zero, new Vector3(2f, 0f, 0f));
        platform._useAutoReturn = true;
        platform._isAutoReturnLoop = true;
        // At half a second per move, the looping platform turns round several times within the 2 s
        // measured.
        platform._moveTime = 0.5f;
        var zone = new SceneObject("Zone").AddComponent<WarningGimmick>();
        // The wait outlasts the 3 s of the test, so the zone is measured purely while waiting.
        zone._warningWaitTime = 30f;
        var turret = new SceneObject("Turret").AddComponent<TurretGimmick>();
        turret._attackDelay = new Vector2(30f, 30f);
        turret._movingPlatforms = [WarningAndTurretTests.Platform(Vector3.Zero, new Vector3(0f, 0f, 2f))];

        car.Work();
        platform.WorkForward();
        zone.Work();
        turret.Work();
        // The lambda captures nothing and its delegate is made before measuring, so the test adds
        // no allocation of its own.
        Action frame = static () => EngineRuntime.Frame(0.02);
        Allocations.AssertSteadyState(frame, warmup: 50, measured: 100);

        // 150 frames of 0.02 s are 3 s, and 30 units in 20 s is 1.5 units a second, so the car
        // should be near 4.5.
        Assert.InRange(car.CarRb!.Position.X, 3f, 6f);
        Assert.Equal(0, zone.StrikeCount);
    }

    [Fact]
    public void ZonesStrikingAndTurretsWaitingThroughTheirCycles_AllocateNothingOnceWarm()
    {
        var (zone, _, _) = WarningAndTurretTests.Zone("Zone", strikeSeconds: 0.2f);
        zone._warningWaitTime = 0.3f;
        zone._restartDelay = new Vector2(0.1f, 0.4f);
        var turret = new SceneObject("Turret").AddComponent<TurretGimmick>();
        turret._attackDelay = new Vector2(0.2f, 0.5f);
        turret._restartDelay = new Vector2(0.2f, 0.5f);
        turret._movingPlatforms = [WarningAndTurretTests.Platform(Vector3.Zero, new Vector3(0f, 0f, 2f))];

        zone.Work();
        turret.Work();
        Action frame = static () => EngineRuntime.Frame(0.02);
        // 650 frames make 13 s. A zone cycle takes 0.6 to 0.9 s (0.3 wait, 0.2 strike, 0.1 to 0.4
        // restart), so some 14 to 21 strikes are expected, warmup included.
        Allocations.AssertSteadyState(frame, warmup: 150, measured: 500);

        // Every wait of the cycles came round several times while measured.
        Assert.InRange(zone.StrikeCount, 10, 60);
        Assert.InRange(turret.AttackCount, 5, 60);
    }

    [Fact]
    public void TurretStartingItsZonesAtEveryAttack_AllocatesNothingOnceWarm()
    {
        var (west, _, _) = WarningAndTurretTests.Zone("West", strikeSeconds: 0.1f);
        var (east, _, _) = WarningAndTurretTests.Zone("East", strikeSeconds: 0.1f);
        west._warningWaitTime = east._warningWaitTime = 0.2f;
        var turret = new SceneObject("Turret").AddComponent<TurretGimmick>();
        turret._attackDelay = new Vector2(0.2f, 0.4f);
        turret._restartDelay = new Vector2(0.2f, 0.4f);
        turret._movingPlatforms = [WarningAndTurretTests.Platform(Vector3.Zero, new Vector3(0f, 0f, 2f))];
        // The zones are not started by the test; each strike counted below was set off by the
        // turret.
        turret._warningGimmicks_List = [west, east];

        turret.Work();
        Action frame = static () => EngineRuntime.Frame(0.02);
        Allocations.AssertSteadyState(frame, warmup: 150, measured: 500);

        // Each attack ran both zones through a whole strike while measured.
        Assert.InRange(turret.AttackCount, 8, 40);
        // Equal counts mean that no attack found a zone still busy and that no strike was left
        // open when the frames ended.
        Assert.Equal(turret.AttackCount, west.StrikeCount);
        Assert.Equal(turret.AttackCount, east.StrikeCount);
    }

    [Fact]
    public void TurretsFirstAttackLateInAMatch_StartsItsZonesWithoutAllocating()
    {
        // Another turret has attacked already, as in a match: only the new turret's objects are fresh.
        var earlier = Turret("Earlier", startSeconds: 0.1f);
        // Two seconds cover the earlier turret's start delay of 0.1 s and attack delay of 0.5 s,
        // and its 30 s restart delay keeps it at one attack.
        for (var i = 0; i < 100; i++)
        {
            EngineRuntime.Frame(0.02);
        }

        Assert.Equal(1, earlier.Turret.AttackCount);
        var late = Turret("Late", startSeconds: 2f);
        Action frame = static () => EngineRuntime.Frame(0.02);
        // The start delay of 2 s puts the late turret's first attack after the 1 s warmup and
        // inside the 3 s measured, so its first-time work is part of the measurement.
        Allocations.AssertSteadyState(frame, warmup: 50, measured: 150, firstTimes: true);

        Assert.Equal(1, late.Turret.AttackCount);
        Assert.Equal(1, late.West.StrikeCount);
        Assert.Equal(1, late.East.StrikeCount);
    }

    /// <summary>
    /// Builds and starts a turret that attacks exactly once in a short test: equal range ends fix
    /// its delays, and the 30 s restart delay rules out a second attack. The zones need 0.3 s from
    /// start to end of strike.
    /// </summary>
    private static (TurretGimmick Turret, WarningGimmick West, WarningGimmick East) Turret(string name, float startSeconds)
    {
        var (west, _, _) = WarningAndTurretTests.Zone(name + "West", strikeSeconds: 0.1f);
        var (east, _, _) = WarningAndTurretTests.Zone(name + "East", strikeSeconds: 0.1f);
        west._warningWaitTime = east._warningWaitTime = 0.2f;
        var turret = new SceneObject(name).AddComponent<TurretGimmick>();
        turret._startDelay = new Vector2(startSeconds, startSeconds);
        turret._attackDelay = new Vector2(0.5f, 0.5f);
        turret._restartDelay = new Vector2(30f, 30f);
        turret._movingPlatforms = [WarningAndTurretTests.Platform(Vector3.Zero, new Vector3(0f, 0f, 2f))];
        turret._warningGimmicks_List = [west, east];
        turret.Work();
        return (turret, west, east);
    }
}
