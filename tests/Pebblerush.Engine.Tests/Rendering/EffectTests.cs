/*
 * Checks the timing of particle systems, and the points kept by trails and lines. NewParticles
 * builds a short system that waits for Play, while NewLooping builds one that plays from its
 * creation. Tests then run frames of known length and read the system's state or
 * EffectSystem.RunningCount, the number of systems still being stepped. Some expected times are
 * summed in floats, step by step, because they are compared exactly.
 */
using System.Numerics;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class EffectTests : EngineTest
{
    private static ParticleSystem NewParticles(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        // The object is inactive while the component is set up. On an active object the system
        // would start playing as soon as it was added, before PlayOnAwake could be turned off.
        obj.SetActive(false);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent);
        }

        var particles = obj.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Loop = false;
        particles.Duration = 1f;
        particles.StartLifetime = 0.5f;
        obj.SetActive(true);
        return particles;
    }

    [Fact]
    public void PlayOnAwake_PlaysWhenCreated()
    {
        var particles = new SceneObject("fx").AddComponent<ParticleSystem>();

        Assert.True(particles.IsPlaying);
    }

    [Fact]
    public void NonLoopingSystem_StopsEmittingAfterItsDuration_AndPlayingOnceParticlesAreGone()
    {
        var particles = NewParticles("fx");
        particles.Play();

        // Emission lasts 1 second and a particle 0.5, so all is over at 1.5. After 1.1 seconds
        // only particles are left, and after 1.6 none are; the spare tenth keeps rounding out of
        // the result.
        RunFrames(11, 0.1);
        Assert.False(particles.IsEmitting);
        Assert.True(particles.IsPlaying);
        RunFrames(5, 0.1);

        Assert.False(particles.IsPlaying);
        Assert.False(particles.HasParticles);
    }

    [Fact]
    public void PlayStopAndClear_ReachTheChildren()
    {
        var root = NewParticles("root");
        var child = NewParticles("child", root.Transform);

        root.Play();
        Assert.True(child.IsPlaying);

        root.Stop(withChildren: true, clear: true);
        Assert.False(child.IsPlaying);
        Assert.False(child.HasParticles);

        // The child was stopped with its parent just above, so it can only be playing here if this
        // call reached it.
        root.Play(withChildren: false);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void StopWithoutClear_LeavesParticlesForTheirLifetime()
    {
        var particles = NewParticles("fx");
        particles.Play();
        particles.Stop();

        Assert.False(particles.IsPlaying);
        // Particles count as present right after Stop, though no frame has run since Play. They
        // are gone after 0.6 seconds, past their lifetime of 0.5.
        Assert.True(particles.HasParticles);
        RunFrames(6, 0.1);
        Assert.False(particles.HasParticles);
    }

    [Fact]
    public void SystemPlayedTwice_IsSteppedOnce_AndPlaysAgainAfterAReset()
    {
        var particles = NewParticles("fx");
        particles.Play();
        particles.Play();
        Assert.Equal(1, EffectSystem.RunningCount);
        EngineRuntime.Frame(0.25);
        // A system listed twice would be stepped twice and stand at 0.5.
        Assert.Equal(0.25f, particles.Time);

        // The reset empties the running list behind the system's back. A system that still took
        // itself as listed would not join again, and the count would stay 0.
        EffectSystem.Reset();
        particles.Stop(clear: true);
        particles.Play();

        Assert.Equal(1, EffectSystem.RunningCount);
    }

    // The frames' steps vary, so a system stepped late or twice would drift from one stepped every frame.
    private static readonly double[] Steps = [0.016, 0.017, 0.033, 0.0167];

    /// <summary>
    /// The frame counts lie below, just before, at and just after one batch, and past two of them,
    /// where steps that are held back and added together would go wrong.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(EffectSystem.ParticlePassBatch - 1)]
    [InlineData(EffectSystem.ParticlePassBatch)]
    [InlineData(EffectSystem.ParticlePassBatch + 1)]
    [InlineData((EffectSystem.ParticlePassBatch * 2) + 40)]
    public void LoopingSystem_ReadEveryFrameOrOnlyAtTheEnd_HasEveryStepAddedInTurn(int frames)
    {
        var watched = NewLooping("watched");
        var unread = NewLooping("unread");
        var expected = 0f;
        for (var i = 0; i < frames; i++)
        {
            EngineRuntime.Frame(Steps[i % Steps.Length]);
            expected += Time.DeltaTime;
            if (expected >= watched.Duration)
            {
                // The time wraps by remainder, so what goes past the end is kept: 0.71 of a 0.7
                // second loop goes on from about 0.01.
                expected %= watched.Duration;
            }

            Assert.Equal(expected, watched.Time);
        }

        // This is the first read of the second system. Float sums depend on their order, so adding
        // the steps up first and then adding the total could miss this exact value.
        Assert.Equal(expected, unread.Time);
        Assert.True(unread.IsPlaying);
    }

    [Fact]
    public void NonLoopingSystem_LeavesTheRunningListWhenOver_ThoughNothingReadsIt()
    {
        var particles = NewParticles("fx");
        particles.Play();

        // 1.4 seconds is still inside the 1.5 that emission and the last particles need; two more
        // frames pass it.
        RunFrames(14, 0.1);
        Assert.Equal(1, EffectSystem.RunningCount);
        RunFrames(2, 0.1);

        // The list is checked before IsPlaying is read, so that read can't be what took the system
        // off it.
        Assert.Equal(0, EffectSystem.RunningCount);
        Assert.False(particles.IsPlaying);
    }

    [Fact]
    public void PausedSystem_KeepsItsTime_AndResumesFromIt()
    {
        var particles = NewLooping("fx", duration: 5f);
        RunFrames(10, 0.05);
        particles.Pause();
        RunFrames(40, 0.05);
        particles.Play();
        RunFrames(5, 0.05);

        // Only the 10 frames before the pause and the 5 after it count. They are added one at a
        // time, as 15 * 0.05f may round differently, and the 5 second duration keeps the time from
        // wrapping.
        var expected = 0f;
        for (var i = 0; i < 15; i++)
        {
            expected += 0.05f;
        }

        Assert.Equal(expected, particles.Time);
    }

    private static ParticleSystem NewLooping(string name, float duration = 0.7f)
    {
        var particles = new SceneObject(name).AddComponent<ParticleSystem>();
        particles.Duration = duration;
        return particles;
    }

    [Fact]
    public void Trail_RecordsMovement_AndForgetsOldPoints()
    {
        var obj = new SceneObject("trail");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;

        for (int i = 0; i < 5; i++)
        {
            obj.Transform.Position = new Vector3(i, 0f, 0f);
            EngineRuntime.Frame(0.1);
        }

        // Points are 0.1 seconds apart and live 0.25, so those aged 0, 0.1 and 0.2 remain, from
        // positions 2, 3 and 4. The oldest comes first, which makes index 2 the newest.
        Assert.Equal(3, trail.PositionCount);
        Assert.Equal(new Vector3(4f, 0f, 0f), trail.GetPosition(2));
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void ShortTrailSwungForTheFirstTime_AllocatesNothingAsItRecords()
    {
        var obj = new SceneObject("trail");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        var frame = 0;
        // The delegate is created once, outside the measured runs, so its own allocation is not
        // counted. Each run moves the object, so there is a new position to record.
        Action swing = () =>
        {
            obj.Transform.Position = new Vector3(frame++ * 0.5f, 0f, 0f);
            EngineRuntime.Frame(1.0 / TrailRenderer.ReservedFrameRate);
        };

        // Three warm-up frames, where the engine takes in its effect and physics systems; then the first swing of a
        // kept copy is as steady as its later ones.
        Allocations.AssertSteadyState(swing, warmup: 3, measured: 120, firstTimes: true);

        // This shows that the trail did record and drop points, so the measurement was not of an
        // idle trail.
        Assert.InRange(trail.PositionCount, 17, 20);
    }

    [Fact]
    public void Line_KeepsItsPoints()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        line.PositionCount = 2;

        Assert.Equal(2, line.PositionCount);
        Assert.Equal(Vector3.UnitX, line.GetPosition(1));
        // Index 2 was valid before the count was cut, but now equals the count and is out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(2));
    }

    [Fact]
    public void LineHiddenAndDrawnAgain_GrowsWithPointsAtTheOriginAndAllocatesNothing()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.One, Vector3.UnitX, Vector3.UnitY]);
        line.PositionCount = 1;
        line.PositionCount = 3;

        // Points cut off by the smaller count must not come back when it grows: only the first
        // keeps its value and the others read as zero.
        Assert.Equal([Vector3.One, Vector3.Zero, Vector3.Zero], [line.GetPosition(0), line.GetPosition(1), line.GetPosition(2)]);
        Allocations.AssertSteadyState(() =>
        {
            line.PositionCount = 0;
            line.PositionCount = 3;
        }, warmup: 1, measured: 20);
    }
}
