/*
 * Checks that a strike of AffectorGimmick switches its container's hit boxes on once and off after
 * the affect time, and what Stop changes about that. A RecordingAffector on a child object logs
 * each switch with its game time, and the tests compare that log.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Gimmicks;

[Collection(EngineCollection.Name)]
public sealed class AffectorGimmickTests : GameTest
{
    private readonly AffectorGimmick _gimmick;
    private readonly RecordingAffector _box;

    public AffectorGimmickTests()
    {
        var root = new SceneObject("Warning");
        var boxObject = new SceneObject("Box");
        boxObject.Transform.SetParent(root.Transform, keepWorldPose: false);
        _box = boxObject.AddComponent<RecordingAffector>();
        _gimmick = root.AddComponent<AffectorGimmick>();
        _gimmick._affectorContainer = root.AddComponent<AffectorContainer>();
        _gimmick._affectTime = 1f;
    }

    [Fact]
    public void WorkTwiceInOneStrike_GivesOneStrikeTimedInRealSeconds()
    {
        Time.TimeScale = 0.5f;

        _gimmick.Work();
        RunFrames(10, 0.05);
        // The first strike is still running, so this call must neither switch the box again nor
        // move the end of the strike.
        _gimmick.Work();
        RunFrames(20, 0.05);

        Assert.Equal([true, false], _box.Switches.Select(static s => s.On));
        Assert.False(_gimmick._isWorking);
        // One real second is half a second of game time at half speed.
        Assert.InRange(_box.Switches[1].At - _box.Switches[0].At, 0.5, 0.55);
    }

    [Fact]
    public void StopDuringAStrike_LeavesTheHitBoxesOnAndAllowsANewStrike()
    {
        _gimmick.Work();
        RunFrames(5, 0.05);
        _gimmick.Stop();
        // Two seconds pass, well beyond the affect time of 1 s, so a switch-off that was still
        // pending would show in the log.
        RunFrames(40, 0.05);
        _gimmick.Work();

        Assert.Equal([true, true], _box.Switches.Select(static s => s.On));
        Assert.True(_gimmick._isWorking);
    }
}
