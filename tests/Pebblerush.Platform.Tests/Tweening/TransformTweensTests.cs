/*
 * Checks tweens on transforms, cameras and audio sources while the engine's own frame loop steps
 * them. A test starts tweens on the shared scene object, advances time with RunFrames(count,
 * seconds per frame) and compares the pose or property at a chosen moment. The running tweens live
 * in the static Tweens class, so it is emptied before and after each test. Other tests cover
 * replaying without allocation, killing by scene object, and time scaling.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Platform.Tweening;
using Pebblerush.Testing;

namespace Pebblerush.Platform.Tests.Tweening;

[Collection(EngineCollection.Name)]
public sealed class TransformTweensTests : EngineTest
{
    private readonly SceneObject _object;

    public TransformTweensTests()
    {
        Tweens.Reset();
        _object = new SceneObject("coin");
    }

    public override void Dispose()
    {
        // Tweens are dropped before the base class cleans up, so none is left running on this
        // test's objects.
        Tweens.Reset();
        base.Dispose();
    }

    [Fact]
    public void TweenMove_RunsWithTheEnginesFrames()
    {
        _object.Transform.TweenMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);

        // Five frames of 0.1 s are half of the 1 s duration, so a linear move to 10 stands at 5.
        RunFrames(5, 0.1);
        Assert.Equal(5f, _object.Transform.Position.X, 3);
        RunFrames(5, 0.1);

        Assert.Equal(new Vector3(10f, 0f, 0f), _object.Transform.Position);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void ReplayedPunch_RunsFrameForFrameAsANewOne_AndAllocatesNothing()
    {
        var fresh = new SceneObject("fresh").Transform;
        var kept = _object.Transform;
        var punch = kept.TweenPunchScale(new Vector3(0.5f), 0.3f, 10, 1f);
        // Killing the punch leaves a finished tween that can be replayed later.
        punch.Kill();
        RunFrames(3, 0.02);
        // Both scales change only after the kill, so the replay must read its start again. With
        // the start of 1 from its first run it would drift from the fresh punch.
        fresh.LocalScale = kept.LocalScale = new Vector3(2f);

        fresh.TweenPunchScale(new Vector3(0.5f), 0.3f, 10, 1f);
        Tweens.Replay(punch);
        // Twenty frames of 0.02 s last 0.4 s, past the 0.3 s duration, so the comparison covers
        // the swing, the end and the rest after it.
        for (var i = 0; i < 20; i++)
        {
            RunFrames(1, 0.02);
            Assert.Equal(fresh.LocalScale, kept.LocalScale);
        }

        Assert.Equal(new Vector3(2f), kept.LocalScale);
        Assert.False(punch.IsActive);
        Allocations.AssertSteadyState(() =>
        {
            // Replayed mid-swing too: it starts again from the scale it finds.
            Tweens.Replay(punch);
            RunFrames(5, 0.02);
        });
        // Each round lasts 0.1 s of a 0.3 s punch, so it is still active when replayed. A count of
        // 1 shows that replaying a running tween does not add it a second time.
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void FirstReplayOfAKeptTween_AllocatesNothing()
    {
        // A count's first punch comes deep in a match.
        var punch = _object.Transform.TweenPunchScale(new Vector3(0.5f), 0.3f, 10, 1f);
        punch.Kill();
        RunFrames(1, 0.02);

        // With no warm-up the very first replay is measured, so an allocation made only once would
        // be caught too.
        Allocations.AssertSteadyState(() => Tweens.Replay(punch), warmup: 0, measured: 1);

        Assert.True(punch.IsActive);
    }

    [Fact]
    public void AxisTweens_OfOneTransform_RunSideBySide()
    {
        // A coin's flight: x and z glide while y goes up and then, after a delay, down.
        var transform = _object.Transform;
        transform.TweenMoveX(4f, 1f).SetEase(Ease.Linear);
        transform.TweenMoveZ(-2f, 1f).SetEase(Ease.Linear);
        transform.TweenMoveY(3f, 0.5f).SetEase(Ease.OutQuad);
        // The delay lets the rise finish first, so this tween starts from the 3 it finds at 0.5 s
        // and not from the 0 at creation.
        transform.TweenMoveY(0f, 0.5f).SetDelay(0.5f).SetEase(Ease.InQuad);

        RunFrames(5, 0.1);
        // At 0.5 s the linear axes are halfway, 4 to 2 and -2 to -1, while the rise has just
        // reached its 3.
        Assert.Equal(new Vector3(2f, 3f, -1f), Round(transform.Position));
        RunFrames(5, 0.1);

        Assert.Equal(new Vector3(4f, 0f, -2f), Round(transform.Position));
    }

    [Fact]
    public void LocalTweens_MoveTheLocalPose()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(100f, 0f, 0f);
        // Without keeping the world pose the child's local position stays 0, which puts it at 100
        // in the world. The local move to -100 therefore brings it to world 0.
        _object.Transform.SetParent(parent.Transform, keepWorldPose: false);
        _object.Transform.TweenLocalMoveX(-100f, 0.5f);

        RunFrames(5, 0.1);

        Assert.Equal(-100f, _object.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, _object.Transform.Position.X, 3);
    }

    [Fact]
    public void TweenRotate_Shortest_TurnsLessThanHalfATurn()
    {
        _object.Transform.EulerAngles = new Vector3(0f, 350f, 0f);
        // From 350 to 30 degrees is 40 forward through 0 but 320 backward. Half of the short way
        // is 20, and 350 + 20 wraps to 10.
        _object.Transform.TweenRotate(new Vector3(0f, 30f, 0f), 1f).SetEase(Ease.Linear);

        RunFrames(5, 0.1);

        Assert.Equal(10f, _object.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void TweenLocalRotate_Euler_RunsEachAngle()
    {
        // Euler mode interpolates the angle itself, so halfway to 270 is 135. The shortest turn
        // would go 90 degrees backward and stand at 315.
        _object.Transform.TweenLocalRotate(new Vector3(0f, 270f, 0f), 1f, RotateMode.Euler).SetEase(Ease.Linear);

        RunFrames(5, 0.1);

        Assert.Equal(135f, _object.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void ScaleTweens_UniformAndOneAxis()
    {
        _object.Transform.TweenScale(2f, 0.2f);
        // Three frames outlast the 0.2 s tween, so the uniform scale is done before the y tween
        // starts and the two do not write y at the same time.
        RunFrames(3, 0.1);
        _object.Transform.TweenScaleY(0.5f, 0.2f);
        RunFrames(3, 0.1);

        Assert.Equal(new Vector3(2f, 0.5f, 2f), _object.Transform.LocalScale);
    }

    [Fact]
    public void PunchAndShake_OfATransform_ReturnToTheStart()
    {
        var transform = _object.Transform;
        transform.LocalPosition = new Vector3(5f, 6f, 0f);
        transform.TweenPunchScale(new Vector3(0.3f), 0.4f, vibrato: 10, elasticity: 1f);
        transform.TweenShakePosition(0.3f, 10f, vibrato: 1000, randomness: 1800f, snapping: true);

        // After 0.15 s both effects are still under way; the ten frames that follow carry the
        // clock to 0.65 s, past both durations.
        RunFrames(3, 0.05);
        Assert.NotEqual(Vector3.One, transform.LocalScale);
        RunFrames(10, 0.05);

        Assert.Equal(Vector3.One, transform.LocalScale);
        Assert.Equal(new Vector3(5f, 6f, 0f), transform.LocalPosition);
    }

    [Fact]
    public void KillTheSceneObject_WithCompletion_EndsEveryTweenOfItsComponents()
    {
        var camera = _object.AddComponent<Camera>();
        var other = new SceneObject("other");
        _object.Transform.TweenScale(3f, 1f);
        camera.TweenFieldOfView(20f, 1f);
        other.Transform.TweenScale(3f, 1f);
        RunFrames(1, 0.1);

        // Killing by scene object counts the tweens aimed at its transform and at its camera, but
        // leaves the one on the other object running.
        Assert.Equal(2, Tweens.Kill(_object, complete: true));

        Assert.Equal(new Vector3(3f), _object.Transform.LocalScale);
        Assert.Equal(20f, camera.FieldOfView);
        Assert.True(Tweens.IsTweening(other.Transform));
    }

    [Fact]
    public void DestroyedTarget_EndsWithoutItsCallback()
    {
        var completed = false;
        _object.Transform.TweenMove(Vector3.One, 1f).OnComplete(() => completed = true);
        RunFrames(1, 0.1);

        EngineObject.Destroy(_object);
        // Twelve frames pass the 1 s duration, so a tween that ignored the destroyed target would
        // have completed by now.
        RunFrames(12, 0.1);

        Assert.False(completed);
        Assert.Equal(0, Tweens.ActiveCount);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void FieldOfView_AfterADelay_ReachesItsValueWhenDelayAndDurationHavePassed()
    {
        var camera = _object.AddComponent<Camera>();
        camera.FieldOfView = 25f;
        camera.TweenFieldOfView(55f, 1f).SetDelay(1f);

        // Delay and duration add up to 2 s. After 1.9 s the value is still short of its end, and
        // the twentieth frame brings it there exactly.
        RunFrames(19, 0.1);
        Assert.NotEqual(55f, camera.FieldOfView);
        RunFrames(1, 0.1);

        Assert.Equal(55f, camera.FieldOfView);
    }

    [Fact]
    public void RestartingTaggedTweens_StartFromWhereTheOldOnesStopped()
    {
        var angle = 40f;
        Tweens.To(() => angle, value => angle = value, 80f, 1f).SetEase(Ease.Linear).SetId("CameraMove");
        RunFrames(5, 0.1);

        Tweens.Kill("CameraMove");
        // The first tween was stopped halfway from 40 to 80, so the new one must start at 60. The
        // cast is needed to read the start value.
        var restarted = (ValueTween<float>)Tweens.To(() => angle, value => angle = value, 0f, 1f).SetId("CameraMove");
        RunFrames(1, 0.1);

        Assert.Equal(60f, restarted.StartValue, 3);
        RunFrames(10, 0.1);
        Assert.Equal(0f, angle);
    }

    [Fact]
    public void AudioVolume_FadesAndScaledTweensStopWithGameTime()
    {
        var source = _object.AddComponent<AudioSource>();
        source.Volume = 0f;
        source.TweenVolume(1f, 1f).SetEase(Ease.Linear);
        var unscaled = _object.Transform.TweenMoveX(1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        // A time scale of 0 gives scaled tweens no time, so the volume stays at 0 while the
        // unscaled move gets halfway in 0.5 s.
        Time.TimeScale = 0f;

        RunFrames(5, 0.1);
        Assert.Equal(0f, source.Volume);
        Assert.Equal(0.5f, _object.Transform.Position.X, 3);
        Time.TimeScale = 1f;
        RunFrames(10, 0.1);

        Assert.Equal(1f, source.Volume);
        Assert.False(unscaled.IsActive);
    }

    /// <summary>
    /// Rounds to three decimals so that whole vectors can be compared despite small float errors
    /// from summed frame times.
    /// </summary>
    private static Vector3 Round(Vector3 value) => new(MathF.Round(value.X, 3), MathF.Round(value.Y, 3), MathF.Round(value.Z, 3));
}
