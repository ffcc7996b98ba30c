/*
 * Checks the timing of warning zones, which warn, strike and may restart, and of a turret that
 * drives zones together with a guarding platform. Zone and Platform build the objects, tests set
 * delays and call Work, and counts are read after a chosen number of 0.02 s frames. Most frame
 * counts are picked to land shortly before or after an expected event, so a change to a duration
 * means working them out again. Strikes records the frames of a seeded zone's strikes to compare
 * runs.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Gimmicks;

[Collection(EngineCollection.Name)]
public sealed class WarningAndTurretTests : GameTest
{
    [Fact]
    public void ZoneWithZeroRangesAndAOneSecondWarning_StrikesOneSecondAfterWarningAndWarnsAgainOnceSettled()
    {
        var (zone, box, vfx) = Zone("Zone", strikeSeconds: 0.5f);
        zone.Work();
        RunFrames(1, 0.02);
        Assert.True(vfx.IsPlaying);

        // 49 frames make 0.98 s, just short of the 1 s warning; three more make 1.04 s, just past
        // it.
        RunFrames(48, 0.02);
        Assert.False(box._isWorking);
        RunFrames(3, 0.02);
        Assert.True(box._isWorking);
        Assert.Equal(1, zone.StrikeCount);

        // The strike lasts 0.5 s of real time; the next warning starts as soon as it has settled.
        RunFrames(30, 0.02);
        Assert.False(box._isWorking);
        Assert.True(vfx.IsPlaying);
        // By now 132 frames, or 2.64 s, have run. The second strike is due near 1 + 0.5 + 1 = 2.5
        // s.
        RunFrames(50, 0.02);
        Assert.Equal(2, zone.StrikeCount);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void ZoneWithoutAutoRestart_StrikesOnceAndStops()
    {
        var (zone, _, vfx) = Zone("Zone", strikeSeconds: 0.2f);
        zone._useAutoRestart = false;
        zone.Work();
        // Four seconds would hold three strikes of a restarting zone, near 1, 2.2 and 3.4 s, so a
        // count of 1 shows that it stopped.
        RunFrames(200, 0.02);

        Assert.Equal((1, false, false), (zone.StrikeCount, zone._isWorking, vfx.IsPlaying));
    }

    [Fact]
    public void ZoneStoppedDuringItsWarning_NeverStrikesThenAndStartsOverAtTheNextWork()
    {
        var (zone, box, vfx) = Zone("Zone", strikeSeconds: 0.2f);
        zone.Work();
        RunFrames(25, 0.02);
        zone.Stop();
        Assert.False(vfx.IsPlaying);
        // The zone was stopped 0.5 s into its warning. This second runs well past the moment the
        // strike was due.
        RunFrames(50, 0.02);
        Assert.Equal((0, false), (zone.StrikeCount, box._isWorking));

        // A new run waits a whole warning again, not what was left of the stopped one.
        zone.Work();
        // 0.9 s is more than the 0.5 s left of the stopped warning, so a strike here would mean
        // the old wait was carried over. The ten frames after it reach 1.1 s, past a full warning.
        RunFrames(45, 0.02);
        Assert.Equal(0, zone.StrikeCount);
        Assert.True(vfx.IsPlaying);
        RunFrames(10, 0.02);
        Assert.Equal(1, zone.StrikeCount);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void Turret_SwitchesItsZonesAutoRestartOff_SoEachStrikesOncePerCycle()
    {
        var (west, _, _) = Zone("West", strikeSeconds: 0.2f);
        var (east, _, _) = Zone("East", strikeSeconds: 0.2f);
        var guard = Platform(new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f));
        var turret = new SceneObject("Turret").AddComponent<TurretGimmick>();
        // Equal ends leave the draw a single value, which makes the cycle's length predictable.
        turret._attackDelay = new Vector2(1f, 1f);
        turret._restartDelay = new Vector2(1f, 1f);
        turret._movingPlatforms = [guard];
        turret._warningGimmicks_List = [west, east];

        turret.Work();
        // 0.4 s is still inside the 1 s guard phase, where the platform loops with a move time of
        // 3 and has been started backward.
        RunFrames(20, 0.02);
        Assert.Equal((3f, true, true), (guard._moveTime, guard._useAutoReturn, guard._isAutoReturnLoop));
        Assert.True(guard._isBackward);

        // A cycle: 1 s guard, then each zone warns 1 s and strikes 0.2 s, then 1 s pause.
        RunFrames(5 * 50, 0.02);
        // The zones run side by side, so a cycle takes 1 + 1.2 + 1 = 3.2 s. Strikes fall near 2 s
        // and 5.2 s, and the 270 frames run so far end at 5.4 s.
        Assert.Equal(2, turret.AttackCount);
        Assert.Equal((2, 2), (west.StrikeCount, east.StrikeCount));
        Assert.False(west._useAutoRestart);
        // The move time has gone from 3 in the guard phase to 1 in the attack phase, which the
        // second cycle has reached.
        Assert.Equal(1f, guard._moveTime);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void TurretStoppedInItsFirstCycle_ClearsItsFlag_AndItsCyclesGoOn()
    {
        var (zone, _, _) = Zone("Zone", strikeSeconds: 0.2f);
        var turret = new SceneObject("Turret").AddComponent<TurretGimmick>();
        turret._attackDelay = new Vector2(1f, 1f);
        turret._restartDelay = new Vector2(1f, 1f);
        turret._movingPlatforms = [Platform(Vector3.Zero, new Vector3(2f, 0f, 0f))];
        turret._warningGimmicks_List = [zone];
        turret.Work();
        RunFrames(20, 0.02);

        // Stop comes 0.4 s into the first guard phase. The counts below equal those of an
        // unstopped turret after the same 5.4 s, so only the flag tells that Stop was called.
        turret.Stop();
        RunFrames(5 * 50, 0.02);

        Assert.False(turret._isWorking);
        Assert.Equal(2, turret.AttackCount);
        Assert.Equal(2, zone.StrikeCount);
    }

    /// <summary>
    /// Two zones with view ID 300 must strike in the same frames, though they run one after the
    /// other. ID 301 must differ, which shows that the view ID takes part in the draws.
    /// </summary>
    [Fact]
    public void SameSeedAndStart_DrawTheSameDelaysOnEachCopy()
    {
        var first = Strikes(viewId: 300);
        var again = Strikes(viewId: 300);
        var other = Strikes(viewId: 301);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// Runs a zone for 600 frames (12 s) and returns the frame numbers at which its strike count
    /// rose. Frames count from the call of Work, so runs begun at different engine times can be
    /// compared.
    /// </summary>
    private List<int> Strikes(int viewId)
    {
        var (zone, _, _) = Zone("Seeded" + viewId, strikeSeconds: 0.1f);
        zone.SceneObject.AddComponent<Pebblerush.Realtime.NetworkView>().ViewId = viewId;
        zone._startDelay = new Vector2(0f, 2f);
        zone._restartDelay = new Vector2(0f, 2f);
        zone._warningWaitTime = 0.1f;
        RunFrames(1, 0.02);
        zone.Work();
        var strikes = new List<int>();
        for (var frame = 0; frame < 600; frame++)
        {
            var before = zone.StrikeCount;
            RunFrames(1, 0.02);
            if (zone.StrikeCount != before)
            {
                strikes.Add(frame);
            }
        }

        // Stops this zone from running on during the next call, which may use the same view ID.
        zone.SceneObject.SetActive(false);
        return strikes;
    }

    /// <summary>
    /// Builds a zone with one effect and one strike box, a 1 s warning and no network view; Strikes
    /// adds a view itself. The start and restart delays keep their defaults.
    /// </summary>
    internal static (WarningGimmick Zone, AffectorGimmick Box, ParticleSystem Vfx) Zone(string name, float strikeSeconds)
    {
        var root = new SceneObject(name);
        var vfx = Child(root, "Vfx").AddComponent<ParticleSystem>();
        var strike = Child(root, "Strike");
        var box = strike.AddComponent<AffectorGimmick>();
        box._affectTime = strikeSeconds;
        box._affectorContainer = strike.AddComponent<AffectorContainer>();
        var zone = root.AddComponent<WarningGimmick>();
        zone._warningWaitTime = 1f;
        zone.Vfx_Warning_List = [vfx];
        zone._affectorGimmick_List = [box];
        return (zone, box, vfx);
    }

    /// <summary>
    /// Start and end hang under a separate root and not under the moving body, so the platform does
    /// not carry its own end points along.
    /// </summary>
    internal static MovingPlatform Platform(Vector3 from, Vector3 to)
    {
        var root = new SceneObject("Platform");
        var start = Child(root, "Start");
        start.Transform.Position = from;
        var end = Child(root, "End");
        end.Transform.Position = to;
        var body = new SceneObject("Body");
        body.AddComponent<RigidBody>();
        var platform = body.AddComponent<MovingPlatform>();
        platform._startTr = start.Transform;
        platform._endTr = end.Transform;
        return platform;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return child;
    }
}
