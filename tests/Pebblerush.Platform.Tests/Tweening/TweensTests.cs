/*
 * Checks the tween core without the engine's frame loop: each test creates tweens over getter and
 * setter lambdas and steps them by calling Tweens.Update itself. That gives exact control over the
 * time of each step, so delays, loops, kills, callbacks and failures can be checked at known
 * moments. Tweens and Log are static, so both are reset around each test. Most expected values
 * follow from a linear ease.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Platform.Tweening;
using Pebblerush.Testing;

namespace Pebblerush.Platform.Tests.Tweening;

[Collection(EngineCollection.Name)]
public sealed class TweensTests : IDisposable
{
    /// <summary>
    /// The getters and setters of the tweens read and write these fields, so a test can also change
    /// a value from outside while its tween waits.
    /// </summary>
    private float _value;
    private Vector3 _vector;

    public TweensTests()
    {
        Tweens.Reset();
        Log.Reset();
    }

    public void Dispose()
    {
        Tweens.Reset();
        Log.Reset();
    }

    [Fact]
    public void To_MovesAlongTheEase_AndCompletesOnceAtTheEnd()
    {
        var completed = 0;
        Tweens.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        // Three steps of 0.25 s give 0.75 of the way, 7.5. The two steps after that go one beyond
        // the end, which would reveal a second completion.
        Run(0.25f, 3);
        Assert.Equal(7.5f, _value, 4);
        Assert.Equal(0, completed);
        Run(0.25f, 2);

        Assert.Equal(10f, _value);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Delay_TakesTheStartWhenItEnds_AndItsOverflowMovesTheTween()
    {
        var tween = Tweens.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(1f);

        Run(0.75f, 1);
        Assert.False(tween.IsStarted);
        // Changed during the delay, so the start taken when the delay ends is 6 and not the 0 at
        // creation.
        _value = 6f;
        // The total is now 1.25 s, of which 0.25 s runs past the delay and moves the tween: 6 +
        // 0.25 * (10 - 6) = 7.
        Run(0.5f, 1);

        Assert.Equal(6f, ((ValueTween<float>)tween).StartValue);
        Assert.Equal(7f, _value, 4);
        Run(0.75f, 1);
        Assert.Equal(10f, _value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void DefaultEase_AppliesToTweensThatSetNone()
    {
        // Set before the tween is made, and the tween sets no ease of its own. InQuad at half time
        // gives 0.5² = 0.25.
        Tweens.DefaultEase = Ease.InQuad;
        var tween = Tweens.To(() => _value, v => _value = v, 1f, 1f);

        Run(0.5f, 1);

        Assert.Equal(Ease.InQuad, tween.Ease);
        Assert.Equal(0.25f, _value, 4);
    }

    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_StopsWhereItIs_OrCompletesWhenAsked(bool complete, float expected, int completions)
    {
        var completed = 0;
        Tweens.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).SetId("CameraMove").OnComplete(() => completed++);
        Run(0.5f, 1);

        Assert.Equal(1, Tweens.Kill("CameraMove", complete));
        // Runs on after the kill to show that the value no longer moves and that the callback does
        // not come later.
        Run(0.5f, 1);

        Assert.Equal(expected, _value, 4);
        Assert.Equal(completions, completed);
        Assert.False(Tweens.IsTweening("CameraMove"));
    }

    [Fact]
    public void Kill_ByIdOrTarget_LeavesOtherTweensRunning()
    {
        var target = new object();
        var other = 0f;
        Tweens.To(() => _value, v => _value = v, 1f, 1f).SetTarget(target);
        Tweens.To(() => _value, v => _value = v, 1f, 1f).SetId(7);
        Tweens.To(() => other, v => other = v, 1f, 1f).SetId("other");

        Assert.Equal(1, Tweens.Kill(target));
        // The id is passed as a new 7 rather than a shared object, so ids have to match by
        // equality.
        Assert.Equal(1, Tweens.Kill(7));
        Assert.Equal(0, Tweens.Kill("missing"));
        Assert.True(Tweens.IsTweening("other"));
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_BeforeTheStart_WithCompletion_StillJumpsToTheEnd()
    {
        _value = 3f;
        Tweens.To(() => _value, v => _value = v, 10f, 1f).SetDelay(5f).SetId("late");

        // The delay of 5 s has not begun to pass, yet completing still writes the end value 10.
        Tweens.Kill("late", complete: true);

        Assert.Equal(10f, _value);
    }

    /// <summary>
    /// A ping-pong leg runs back every second time, so two legs end at 0 and three at 10. A
    /// restarting loop runs each leg forward and ends at 10.
    /// </summary>
    [Theory]
    [InlineData(LoopType.PingPong, 2, 0f)]
    [InlineData(LoopType.PingPong, 3, 10f)]
    [InlineData(LoopType.Restart, 2, 10f)]
    public void Loops_EndOnTheLastLegsEnd(LoopType loopType, int loops, float expected)
    {
        Tweens.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, loopType);

        // A leg takes four steps of 0.25 s. One step short of the total, such as 7 of 8 for two
        // loops, the tween must still be active.
        Run(0.25f, loops * 4 - 1);
        Assert.Equal(1, Tweens.ActiveCount);
        Run(0.25f, 1);

        Assert.Equal(expected, _value, 4);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void PingPong_WithoutEnd_RunsBackAndForthUntilKilled()
    {
        Tweens.To(() => _value, v => _value = v, 10f, 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.PingPong).SetId("bob");

        // 2.5 s is one full leg of 2 s plus 0.5 s of the way back, so the value is 10 - 2.5 = 7.5.
        Run(0.5f, 5);
        Assert.Equal(7.5f, _value, 4);
        Run(0.5f, 40);

        Assert.True(Tweens.IsTweening("bob"));
        Assert.Equal(1, Tweens.KillAll());
    }

    [Fact]
    public void Unscaled_RunsOnRealTime()
    {
        var scaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => _value, v => _value = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();

        // The first argument is scaled time and the second real time, so only the unscaled tween
        // gets its 0.5 s.
        Tweens.Update(0f, 0.5f);

        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, _value, 4);
    }

    [Fact]
    public void ZeroDuration_CompletesOnTheFirstStep()
    {
        var completed = false;
        Tweens.To(() => _value, v => _value = v, 4f, 0f).OnComplete(() => completed = true);

        // Even a step of no time completes a tween without duration.
        Tweens.Update(0f, 0f);

        Assert.Equal(4f, _value);
        Assert.True(completed);
    }

    [Fact]
    public void TweenMadeInACallback_StartsStepingInTheNextFrame()
    {
        var second = 0f;
        Tweens.To(() => _value, v => _value = v, 1f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => Tweens.To(() => second, v => second = v, 1f, 1f).SetEase(Ease.Linear));

        Run(0.5f, 1);
        // The callback ran inside this update, but the tween it made got no time from it. The next
        // update gives it its first 0.5 s.
        Assert.Equal(0f, second);
        Run(0.5f, 1);

        Assert.Equal(0.5f, second, 4);
    }

    [Fact]
    public void ThrowingCallback_IsLogged_AndOtherTweensGoOn()
    {
        using var log = new LogCapture();
        Tweens.To(() => _value, v => _value = v, 1f, 0.5f).OnComplete(() => throw new InvalidOperationException("boom"));
        var other = 0f;
        Tweens.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear);

        Run(0.5f, 1);

        Assert.Single(log.Of(LogType.Exception));
        Assert.Equal(0.5f, other, 4);
    }

    [Fact]
    public void ThrowingSetter_EndsOnlyItsTween()
    {
        using var log = new LogCapture();
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        var other = 0f;
        Tweens.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear);

        Run(0.5f, 2);

        // Two updates ran but only one exception was logged, so the failing tween was removed
        // after its first throw while the other reached its end.
        Assert.Single(log.Of(LogType.Exception));
        Assert.Equal(1f, other, 4);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Rotation_TurnsTheShortestWay()
    {
        // From 350 to 10 degrees the short way is 20 through 0, so halfway is no rotation at all.
        // These two quaternions have a negative dot product, so plain interpolation would take the
        // long way.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesToRadians(350f));
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesToRadians(10f));
        Tweens.To(() => rotation, r => rotation = r, end, 1f).SetEase(Ease.Linear);

        Run(0.5f, 1);

        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, Quaternion.Identity)) > 0.9999f);
    }

    [Fact]
    public void Punch_SpringsOutAndEndsAtTheStart()
    {
        _vector = new Vector3(1f, 1f, 1f);
        var largest = 0f;
        Tweens.Punch(() => _vector, v => _vector = v, new Vector3(0.5f, 0.5f, 0f), 0.5f, vibrato: 10, elasticity: 1f);

        // Thirty steps of 1/60 s add up to the duration of 0.5 s, so the value must be back at its
        // start with nothing left active.
        for (var i = 0; i < 30; i++)
        {
            Tweens.Update(1f / 60f, 1f / 60f);
            largest = Math.Max(largest, _vector.X - 1f);
        }

        Assert.True(largest > 0.3f);
        Assert.Equal(new Vector3(1f, 1f, 1f), _vector);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Punch_WithoutElasticity_NeverPassesTheStart()
    {
        _vector = Vector3.Zero;
        var smallest = 0f;
        Tweens.Punch(() => _vector, v => _vector = v, Vector3.UnitX, 1f, vibrato: 6, elasticity: 0f);

        for (var i = 0; i < 60; i++)
        {
            Tweens.Update(1f / 60f, 1f / 60f);
            smallest = Math.Min(smallest, _vector.X);
        }

        // The minimum begins at 0, so it stays 0 only if x never went below the start.
        Assert.Equal(0f, smallest);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Shake_StaysWithinItsStrength_AndEndsAtTheStart(bool snapping, bool fadeOut)
    {
        var start = new Vector3(100.25f, 50.5f, 3f);
        _vector = start;
        var moved = false;
        Tweens.Shake(() => _vector, v => _vector = v, 0.3f, new Vector3(10f, 10f, 0f), vibrato: 1000, randomness: 1800f, snapping, fadeOut);

        for (var i = 0; i < 18; i++)
        {
            Tweens.Update(1f / 60f, 1f / 60f);
            moved |= _vector != start;
            // The strength is 10. Snapping can shift each axis by up to 0.5, about 0.71 on the
            // diagonal, and 11 leaves room for that.
            Assert.InRange(Vector2.Distance(new Vector2(_vector.X, _vector.Y), new Vector2(start.X, start.Y)), 0f, 11f);
            Assert.Equal(snapping ? 3f : start.Z, _vector.Z);
            // The last step puts back the start, whose x of 100.25 is not whole, so rounding is
            // checked only while the shake is active.
            if (snapping && Tweens.ActiveCount > 0)
            {
                Assert.Equal(MathF.Round(_vector.X), _vector.X);
            }
        }

        Assert.True(moved);
        Assert.Equal(start, _vector);
    }

    [Fact]
    public void Reset_DropsEveryTweenWithoutCompleting()
    {
        var completed = false;
        Tweens.To(() => _value, v => _value = v, 1f, 1f).OnComplete(() => completed = true);
        // Changed so that the last assertion can show the reset brings OutQuad back.
        Tweens.DefaultEase = Ease.Linear;

        Tweens.Reset();
        Run(1f, 2);

        Assert.False(completed);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
    }

    private static float DegreesToRadians(float degrees) => degrees * MathF.PI / 180f;

    /// <summary>
    /// Passes the same delta as scaled and real time, so it fits tests that do not tell the two
    /// apart.
    /// </summary>
    private static void Run(float delta, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Tweens.Update(delta, delta);
        }
    }
}
