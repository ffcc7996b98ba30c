/*
 * Exercises the static SpiralTween API by starting tweens on scene objects, stepping simulated
 * time by hand and reading back transforms, ids and the running count. The tween state is static
 * and so shared between tests, which is why the constructor and Dispose both reset it. A test
 * usually starts a tween, calls EngineRuntime.Frame or RunFrames with a fixed step, and then
 * asserts. Expected values follow from the step sums, so changing a step or a duration means
 * recalculating them.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Flow.Presentation;

[Collection(EngineCollection.Name)]
public sealed class SpiralTweenTests : GameTest
{
    private readonly Transform _target;

    public SpiralTweenTests()
    {
        // Counts such as tweensRunning are asserted as absolute numbers, so each test has to begin
        // with no tweens left over.
        SpiralTween.Reset();
        _target = new SceneObject("target").Transform;
    }

    public override void Dispose()
    {
        // Tweens are dropped before the base class tears down its own state.
        SpiralTween.Reset();
        base.Dispose();
    }

    [Fact]
    public void TwentyFirstTween_IsRefusedWithErrorWhileTheOthersRun()
    {
        // Twenty tweens on separate targets use up every slot, so the next start has nowhere to
        // go.
        var targets = Enumerable.Range(0, 20).Select(k => new SceneObject("t" + k).Transform).ToList();
        foreach (var t in targets)
        {
            Assert.NotNull(SpiralTween.moveLocalX(t, 10f, 1f));
        }

        // A refused start returns null, so the chained call needs the null-conditional operator.
        var refused = SpiralTween.moveLocalX(_target, 10f, 1f)?.setEase(EaseType.EaseInOutSine);
        EngineRuntime.Frame(0.5);

        Assert.Null(refused);
        Assert.True(Logs.Contains(LogType.Error, "SpiralTween - You have run out of available spaces for tweening."));
        Assert.Equal(20, SpiralTween.tweensRunning);
        // Half of the 1 s duration has passed, and without an ease set the motion is linear: 10 *
        // 0.5 = 5.
        Assert.All(targets, t => Assert.Equal(5f, t.LocalPosition.X, 3));
        Assert.Equal(0f, _target.LocalPosition.X);
    }

    [Fact]
    public void OnceTween_EndsOnItsTargetAndReportsComplete()
    {
        var id = SpiralTween.moveLocal(_target, new Vector3(1f, 2f, 3f), 0.3f)!.id;

        // 0.2 s of 0.3 s has run here; the next two frames overshoot to 0.4 s, and the position
        // must still equal the target exactly.
        RunFrames(2, 0.1);
        Assert.False(SpiralTween.tweenComplete(id));
        RunFrames(2, 0.1);

        Assert.Equal(new Vector3(1f, 2f, 3f), _target.LocalPosition);
        Assert.True(SpiralTween.tweenComplete(id));
        Assert.Equal(0, SpiralTween.tweensRunning);
    }

    [Fact]
    public void ReusedSlot_IsNoLongerCompleteForTheOldId()
    {
        // A zero-length tween ends in the next frame and gives its slot back for the second tween
        // to take.
        var first = SpiralTween.moveLocalX(_target, 1f, 0f)!.id;
        EngineRuntime.Frame(0.1);
        Assert.True(SpiralTween.tweenComplete(first));

        var second = SpiralTween.moveLocalX(_target, 2f, 1f)!.id;

        // The low 16 bits of an id name the slot, so both ids agree there and differ only in the
        // bits above.
        Assert.Equal(first & 0xFFFF, second & 0xFFFF);
        // Completion of an old id can be read only until its slot is taken again; after that it
        // reports false.
        Assert.False(SpiralTween.tweenComplete(first));
        Assert.False(SpiralTween.tweenComplete(second));
    }

    [Fact]
    public void ZeroTime_AppliesEndValueOnFirstStep()
    {
        SpiralTween.scale(_target, 3f, 0f);

        EngineRuntime.Frame(0.1);

        Assert.Equal(new Vector3(3f), _target.LocalScale);
        Assert.Equal(0, SpiralTween.tweensRunning);
    }

    [Fact]
    public void PingPongTwo_GoesToEndAndBackThenFinishes_CompletionSwitchAtFirstLeg()
    {
        var group = _target.SceneObject.AddComponent<CanvasGroup>();
        // The count is in legs, so 2 means 0.2 s out and 0.2 s back. The invisible switch fires
        // when the first leg ends, while the tween itself is still running.
        var id = SpiralTween.moveLocalY(_target, 10f, 0.2f)!.setLoopPingPong(2).OnCompleteInvisible(group, true).id;

        RunFrames(2, 0.1);
        Assert.Equal(10f, _target.LocalPosition.Y, 3);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        Assert.False(SpiralTween.tweenComplete(id));

        RunFrames(2, 0.1);
        Assert.Equal(0f, _target.LocalPosition.Y, 3);
        Assert.True(SpiralTween.tweenComplete(id));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EndlessLoop_RunsUntilCancelledById(bool pingPong)
    {
        var tw = SpiralTween.moveLocalX(_target, 1f, 0.2f)!;
        // A loop count of 0 means endless for both loop kinds.
        var id = (pingPong ? tw.setLoopPingPong(0) : tw.setLoopClamp(0)).id;

        // 2 s covers ten legs of 0.2 s, far more than a finite tween would need to end.
        RunFrames(20, 0.1);
        Assert.True(SpiralTween.isTweening(_target.SceneObject));

        SpiralTween.cancel(id);
        // Cancelling leaves the target where it was, neither snapping to the end nor back to the
        // start, and the id then counts as complete.
        var stopped = _target.LocalPosition;
        RunFrames(3, 0.1);

        Assert.False(SpiralTween.isTweening(_target.SceneObject));
        Assert.Equal(stopped, _target.LocalPosition);
        Assert.True(SpiralTween.tweenComplete(id));
    }

    [Fact]
    public void CancelWithStaleOrNegativeId_LeavesTheRunningTween()
    {
        // This id names the same slot as the tween started below but an earlier use of it, so
        // cancel has to compare the whole id and not just the slot bits.
        var old = SpiralTween.moveLocalX(_target, 1f, 0f)!.id;
        EngineRuntime.Frame(0.1);
        SpiralTween.moveLocalX(_target, 5f, 1f);

        SpiralTween.cancel(old);
        SpiralTween.cancel(-1);

        Assert.Equal(1, SpiralTween.tweensRunning);
    }

    [Fact]
    public void GenerationCounter_WrapsSoIdsStayPositiveAndCancellable()
    {
        // A value of 0x8000 shifted above the 16 slot bits would set the sign bit of an int.
        // Starting and cancelling 32773 times takes one slot past that point, where the id must
        // remain non-negative and still cancel its tween.
        for (var k = 0; k < 0x8000 + 5; k++)
        {
            var tw = SpiralTween.moveLocalX(_target, 1f, 1f)!;
            Assert.True(tw.id >= 0);
            SpiralTween.cancel(tw.id);
            Assert.Equal(0, SpiralTween.tweensRunning);
        }
    }

    [Fact]
    public void Delay_HoldsTheTargetUntilAFrameBeginsWithTheDelayRunOut()
    {
        SpiralTween.moveLocalX(_target, 1f, 0.1f)!.setDelay(0.2f);

        // These two frames use up the 0.2 s delay exactly, yet the target does not move until the
        // next frame, which then covers the whole 0.1 s tween.
        RunFrames(2, 0.1);
        Assert.Equal(0f, _target.LocalPosition.X);

        EngineRuntime.Frame(0.1);
        Assert.Equal(1f, _target.LocalPosition.X, 3);
    }

    [Fact]
    public void PausedGameTime_NeitherAdvancesNorCountsDelayDown()
    {
        SpiralTween.moveLocalX(_target, 1f, 0.2f)!.setDelay(0.1f);
        Time.TimeScale = 0f;

        // Unscaled, 0.5 s would be enough for the delay and the tween together, so a target still
        // at 0 shows that both follow game time.
        RunFrames(5, 0.1);
        Assert.Equal(0f, _target.LocalPosition.X);

        Time.TimeScale = 1f;
        // The first frame spends the 0.1 s delay and the second runs half of the 0.2 s tween,
        // giving 0.5.
        RunFrames(2, 0.1);
        Assert.Equal(0.5f, _target.LocalPosition.X, 3);
    }

    [Fact]
    public void CanvasActions_SetZScaleToOneAndAnchoredZToZero()
    {
        var rect = _target.SceneObject.AddComponent<RectTransform>();
        // The odd z values 5 and 7 make it visible that the canvas actions overwrite z, while y =
        // 4 must survive the move along x.
        rect.LocalScale = new Vector3(2f, 2f, 5f);
        rect.AnchoredPosition3D = new Vector3(0f, 4f, 7f);

        SpiralTween.scale(rect, 1.1f, 0.1f)!.setFrom(1f);
        SpiralTween.moveCanvasX(rect, 10f, 0.1f);
        EngineRuntime.Frame(0.1);

        Assert.Equal(new Vector3(1.1f, 1.1f, 1f), rect.LocalScale);
        Assert.Equal(new Vector3(10f, 4f, 0f), rect.AnchoredPosition3D);
    }

    [Fact]
    public void StartSwitch_ShowsTheGroupWhenTheTweenStarts()
    {
        var group = _target.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var rect = _target.SceneObject.AddComponent<RectTransform>();
        SpiralTween.scaleX(rect, 1f, 0.15f)!.setFrom(0.2f).setEase(EaseType.EaseInPunch).OnStartVisible(group, false).setDelay(0.05f);

        // The 0.05 s delay runs out inside this frame, but the start switch waits for the next
        // one, so the group is still hidden.
        EngineRuntime.Frame(0.1);
        Assert.Equal(0f, group.Alpha);

        EngineRuntime.Frame(0.1);
        Assert.Equal(1f, group.Alpha);
        RunFrames(2, 0.1);
        Assert.Equal(1f, rect.LocalScale.X, 4);
    }

    [Fact]
    public void CancelByObject_DeactivatesItAndFreesItsTweensOnly()
    {
        var other = new SceneObject("other").Transform;
        SpiralTween.moveLocalX(_target, 1f, 1f);
        SpiralTween.scaleY(_target, 2f, 1f);
        SpiralTween.moveLocalX(other, 1f, 1f);

        // Both tweens of the object go, whatever property they drive, and the true argument also
        // deactivates the object.
        SpiralTween.cancel(_target.SceneObject, true);

        Assert.False(_target.SceneObject.ActiveSelf);
        Assert.Equal(1, SpiralTween.tweensRunning);
        SpiralTween.cancelAll();
        Assert.Equal(0, SpiralTween.tweensRunning);
    }

    [Fact]
    public void DestroyedTarget_FreesItsSlot()
    {
        // An endless tween cannot finish by itself, so only the loss of its target can free the
        // slot.
        SpiralTween.moveLocalX(_target, 1f, 10f)!.setLoopClamp(0);
        EngineObject.DestroyImmediate(_target.SceneObject);

        EngineRuntime.Frame(0.1);

        Assert.Equal(0, SpiralTween.tweensRunning);
        Logs.AssertNoErrors();
    }

    /// <summary>
    /// The curve is 3r² - 2r³; for r = 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(1f, 1f)]
    public void EaseInOutSineCurve_IsTheSmoothStepCubic(float r, float expected) =>
        Assert.Equal(expected, SpiralTween.easeInOutSine.Evaluate(r), 4);

    [Fact]
    public void Container_IsOneHiddenKeptObject()
    {
        var container = SpiralTween.tweenContainer;

        Assert.Equal("~SprialTween2", container.Name);
        Assert.Equal(SceneObjectFlags.Static | SceneObjectFlags.HiddenFromHierarchy | SceneObjectFlags.NeverSaved, container.Flags);
        Assert.Same(Scenes.KeptScene, container.Scene);
        // The container is created once, and later reads must return that same object.
        Assert.Same(container, SpiralTween.tweenContainer);
    }
}
