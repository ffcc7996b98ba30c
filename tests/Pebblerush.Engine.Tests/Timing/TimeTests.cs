/*
 * Checks the engine's time keeping by running frames of known length and comparing what comes out:
 * scaled and real time, the frame count, and the physics steps counted through a Recorder
 * component. The expected step counts follow from a fixed step of 0.02 s. Other cases cover frame
 * pacing, a clock moved from outside and the refusal of invalid values.
 */
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class TimeTests : EngineTest
{
    [Fact]
    public void TimeScaleZero_StopsGameTimeAndPhysics_RealTimeGoesOn()
    {
        var steps = 0;
        var recorder = new SceneObject("r").AddComponent<Recorder>();
        recorder.OnPhysicsStepAction = _ => steps++;
        // One frame at normal scale comes first and gives 0.1 / 0.02 = 5 steps. The ten frames at
        // scale zero must add none, while real time still reaches 1.1 s.
        EngineRuntime.Frame(0.1);
        Time.TimeScale = 0f;

        RunFrames(10, 0.1);

        Assert.Equal(5, steps);
        Assert.Equal(0.1f, Time.GameTime);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime);
        Assert.Equal(1.1f, Time.RealTimeSinceStartup, 5);
        Assert.Equal(11, Time.FrameCount);
    }

    [Fact]
    public void HalfTimeScale_HalvesGameTimeAndSteps()
    {
        var steps = 0;
        new SceneObject("r").AddComponent<Recorder>().OnPhysicsStepAction = _ => steps++;
        Time.TimeScale = 0.5f;
        // 1 s of real time at half scale is 0.5 s of game time, hence 25 steps.
        RunFrames(10, 0.1);
        Assert.Equal(0.5f, Time.GameTime, 5);
        Assert.Equal(25, steps);
        Assert.Equal(0.5f, Time.FixedTime, 5);
    }

    [Fact]
    public void ManyShortFrames_StepExactlyOncePerElapsedInterval()
    {
        var steps = 0;
        new SceneObject("r").AddComponent<Recorder>().OnPhysicsStepAction = _ => steps++;
        // 1000 / 60 is 16.67 s, or 833.3 steps. A frame is shorter than a step, so the remainder
        // has to carry over from frame to frame.
        RunFrames(1000, 1.0 / 60);
        Assert.Equal(833, steps);
    }

    /// <summary>
    /// A VSyncCount above zero wins: (30, 1) gives 1/60, not 1/30. With a count of zero the target
    /// rate decides, and -1 adds no delay.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0.0)]
    [InlineData(30, 0, 1.0 / 30)]
    [InlineData(30, 1, 1.0 / 60)]
    [InlineData(-1, 2, 2.0 / 60)]
    public void UnargumentedFrame_IsPacedByVSyncThenTargetFrameRate(int targetFrameRate, int vSyncCount, double expected)
    {
        EngineRuntime.TargetFrameRate = targetFrameRate;
        EngineRuntime.VSyncCount = vSyncCount;
        EngineRuntime.Frame();
        Assert.Equal(expected, Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void ClockAdvancedElsewhere_FrameDeltaIsWhatElapsed()
    {
        var clock = new VirtualClock();
        Time.ClockSource = clock;
        // The clock is already further on than the 0.1 s the frame asks for, so the delta is 0.5,
        // not 0.1 or 0.6.
        clock.Advance(0.5);
        EngineRuntime.Frame(0.1);
        Assert.Equal(0.5f, Time.DeltaTime);
        Assert.Equal(0.5f, Time.RealTimeSinceStartup);
    }

    [Fact]
    public void WallClock_IsMonotonic_AndDoesNotWaitForThePast()
    {
        var clock = new WallClock();
        var before = clock.Ticks;
        clock.WaitUntil(before - TimeSpan.TicksPerSecond);
        Assert.True(clock.Ticks >= before);
    }

    [Fact]
    public void InvalidValues_AreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineRuntime.Frame(-0.1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new VirtualClock().Advance(-1.0));
    }
}
