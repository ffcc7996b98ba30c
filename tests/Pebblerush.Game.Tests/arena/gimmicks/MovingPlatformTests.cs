/*
 * Runs a platform between x = 0 and x = 3 in frames of 0.02 s and checks its position, its working
 * flag and whether its scene object stays active. The constructor builds the platform with the
 * builder of WarningAndTurretTests, a test sets its options and calls WorkForward, and Sample then
 * advances the engine and records X. Index i of a sample is the position after (i + 1) * 0.02 s,
 * so xs[49] is the one at 1 s.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Gimmicks;

[Collection(EngineCollection.Name)]
public sealed class MovingPlatformTests : GameTest
{
    private readonly MovingPlatform _platform;

    // Made after the base reset the engine, which a field initializer would run before.
    public MovingPlatformTests() => _platform = WarningAndTurretTests.Platform(Vector3.Zero, new Vector3(3f, 0f, 0f));

    [Fact]
    public void ReturnAndLoop_GoesBackAndForthWithStrokesOfItsMoveTime()
    {
        _platform._moveTime = 1f;
        _platform._useAutoReturn = true;
        _platform._isAutoReturnLoop = true;
        _platform.WorkForward();

        var xs = Sample(frames: 200);

        // Ends at 1, 2, 3 and 4 s: far, near, far, near.
        Assert.InRange(xs[49], 2.8f, 3.01f);
        Assert.InRange(xs[99], -0.01f, 0.2f);
        Assert.InRange(xs[149], 2.8f, 3.01f);
        Assert.InRange(xs[199], -0.01f, 0.2f);
        Assert.True(_platform._isWorking);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ReturnWithoutLoop_ComesBackOnceThenStopsOrStays(bool autoStop, bool stillWorking)
    {
        _platform._moveTime = 1f;
        _platform._useAutoReturn = true;
        _platform._useAutoStop = autoStop;
        _platform.WorkForward();

        var xs = Sample(frames: 200);

        Assert.InRange(xs[49], 2.8f, 3.01f);
        Assert.InRange(xs[199], -0.01f, 0.01f);
        // Frames 121 and 200 must agree to three decimals. Both lie after the return ended at 2 s,
        // so a second trip would show here.
        Assert.Equal(xs[120], xs[199], 3);
        Assert.Equal(stillWorking, _platform._isWorking);
    }

    [Fact]
    public void ChangingTheMoveTimeMidStroke_ChangesTheSpeedFromTheNextStep()
    {
        _platform._moveTime = 3f;
        _platform.WorkForward();
        var xs = Sample(frames: 10);
        _platform._moveTime = 1f;
        xs.AddRange(Sample(frames: 10));

        // The path is 3 units long: over 3 s a frame covers 3 / 3 * 0.02 = 0.02, over 1 s it
        // covers 0.06.
        Assert.Equal(0.02f, xs[9] - xs[8], 3);
        Assert.Equal(0.06f, xs[19] - xs[18], 3);
    }

    [Fact]
    public void StopWithAutoDisable_DeactivatesThePlatform()
    {
        _platform._useAutoDisableOnStop = true;
        _platform.WorkForward();
        RunFrames(5, 0.02);
        _platform.Stop();

        Assert.False(_platform.SceneObject.ActiveSelf);
    }

    private List<float> Sample(int frames)
    {
        var xs = new List<float>(frames);
        for (var i = 0; i < frames; i++)
        {
            RunFrames(1, 0.02);
            xs.Add(_platform.Transform.Position.X);
        }

        return xs;
    }
}
