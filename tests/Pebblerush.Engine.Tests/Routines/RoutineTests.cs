/*
 * Checks when routines resume, in what order, and how they stop, restart and reuse their records.
 * A routine runs to its first yield inside the call that starts it; after that,
 * EngineRuntime.Frame drives it through physics steps, the routines pass and the frame's end. The
 * helper bodies write a line to the journal at each step, so tests compare the whole order of
 * events. Most routines run on one host, whose active state decides whether they may start or go
 * on.
 */
using System.Collections;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class RoutineTests : EngineTest
{
    private readonly List<string> _journal = [];
    private readonly Plain _host;

    // Built in the constructor: field initialisers run before the base class resets the engine.
    public RoutineTests() => _host = new SceneObject("host").AddComponent<Plain>();

    [Fact]
    public void FirstStep_RunsSynchronously_NullResumesNextFrame()
    {
        // The cast makes null a single wait. A bare null would be taken as the params array
        // itself, and Steps would fail on its length.
        var routine = _host.StartRoutine(Steps((object?)null));
        Assert.Equal(["0"], _journal);

        EngineRuntime.Frame(0.01);
        Assert.Equal(["0", "1"], _journal);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void WaitSeconds_UsesScaledGameTime()
    {
        Time.TimeScale = 0.5f;
        var routine = _host.StartRoutine(Steps(new WaitSeconds(1f)));

        // At scale 0.5 each frame adds 0.05 seconds of game time, so 19 frames give 0.95 and the
        // 20th reaches 1.
        RunFrames(19, 0.1);
        Assert.False(routine.IsDone);
        EngineRuntime.Frame(0.1);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void WaitSeconds_TimeScaleZero_NeverResumes()
    {
        Time.TimeScale = 0f;
        var routine = _host.StartRoutine(Steps(new WaitSeconds(0.1f)));
        RunFrames(10, 0.1);
        Assert.False(routine.IsDone);
    }

    /// <summary>
    /// With frames of 0.1 seconds, 0.35 is first passed in the fourth. A time already reached still
    /// waits for the next frame instead of going on inside StartRoutine.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 4)]
    [InlineData(0.3f, 3)]
    [InlineData(0f, 1)]
    public void WaitGameTime_ResumesInTheFirstLaterFrameThatReachesIt(float until, int frames)
    {
        var routine = _host.StartRoutine(Steps(new WaitGameTime { Until = Time.GameTime + until }));

        RunFrames(frames - 1, 0.1);
        Assert.False(routine.IsDone);
        EngineRuntime.Frame(0.1);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void RoutineBody_NestsAndIsNested_LikeAnyEnumerator()
    {
        var inner = new Script(_journal, "b", WaitPhysicsStep.Instance);
        // The outer body waits for a frame, then for an iterator, then for another body. Each
        // nested one starts in the step that yields it, and its caller goes on in the step that
        // ends it, so n1 is followed at once by a2 and b0.
        var outer = new Script(_journal, "a", null, Named("n", null, WaitPhysicsStep.Instance), inner);
        var routine = _host.StartRoutine(outer);

        EngineRuntime.Frame(0.01);
        EngineRuntime.Frame(0.03);
        EngineRuntime.Frame(0.03);

        Assert.Equal(["a0", "a1", "n0", "n1", "a2", "b0", "b1", "a3"], _journal);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void WaitRealSeconds_IgnoresTimeScale()
    {
        Time.TimeScale = 0f;
        var routine = _host.StartRoutine(Steps(new WaitRealSeconds(0.3f)));
        // Game time stands still here, so only real time can bring the wait to 0.3 seconds.
        RunFrames(2, 0.1);
        Assert.False(routine.IsDone);
        EngineRuntime.Frame(0.1);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void WaitPhysicsStep_ResumesAfterNextStep_NotInFrameWithoutSteps()
    {
        var routine = _host.StartRoutine(Steps(WaitPhysicsStep.Instance));
        // A physics step takes 0.02 seconds, so the first frame of 0.01 has none and the second
        // completes one.
        EngineRuntime.Frame(0.01);
        Assert.False(routine.IsDone);
        EngineRuntime.Frame(0.01);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void WaitFrameEnd_ResumesSameFrame_WhenYieldedBeforeTheEnd()
    {
        // The second wait is yielded at the end of the first frame. It waits for the end of the
        // next one, not for the one already under way.
        var routine = _host.StartRoutine(Steps(WaitFrameEnd.Instance, WaitFrameEnd.Instance));
        EngineRuntime.Frame(0.01);
        Assert.Equal(["0", "1"], _journal);
        EngineRuntime.Frame(0.01);
        Assert.True(routine.IsDone);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConditionWaits_ResumeInTheFirstFrameTheConditionAllows(bool until)
    {
        var open = false;
        // The two waits take opposite conditions, so both hold the routine until open turns true.
        object wait = until ? new WaitUntil(() => open) : new WaitWhile(() => !open);
        var routine = _host.StartRoutine(Steps(wait));
        RunFrames(3, 0.01);
        Assert.False(routine.IsDone);
        open = true;
        EngineRuntime.Frame(0.01);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void NestedEnumerator_RunsInline_CallerContinuesWhenItEnds()
    {
        _host.StartRoutine(Outer());
        Assert.Equal(["outer", "0"], _journal);
        EngineRuntime.Frame(0.01);
        // The inner body ends and its caller goes on in the same frame; the nesting costs no extra
        // frame.
        Assert.Equal(["outer", "0", "1", "after"], _journal);

        IEnumerator Outer()
        {
            _journal.Add("outer");
            yield return Steps((object?)null);
            _journal.Add("after");
        }
    }

    [Fact]
    public void YieldedHandle_WaitsForThatRoutine()
    {
        var inner = _host.StartRoutine(Steps(new WaitSeconds(0.05f)));
        var outer = _host.StartRoutine(Wait(inner));
        // The inner wait of 0.05 seconds is not over after 4 frames of 0.01. By the sixth both
        // routines must be done.
        RunFrames(4, 0.01);
        Assert.False(outer.IsDone);
        RunFrames(2, 0.01);
        Assert.True(inner.IsDone);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void YieldedAsyncOperation_WaitsUntilDone()
    {
        var operation = new ManualOperation();
        var routine = _host.StartRoutine(Wait(operation));
        RunFrames(3, 0.01);
        Assert.False(routine.IsDone);
        operation.IsDone = true;
        EngineRuntime.Frame(0.01);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void StopOne_LeavesOthersRunning_StopAllStopsEvery()
    {
        var first = _host.StartRoutine(Forever("a"));
        var second = _host.StartRoutine(Forever("b"));
        _host.StopRoutine(first);
        EngineRuntime.Frame(0.01);
        // Both wrote a line when started, and only b was left to write in the frame.
        Assert.Equal(["a", "b", "b"], _journal);
        Assert.True(first.IsDone);

        _host.StopAllRoutines();
        EngineRuntime.Frame(0.01);
        Assert.True(second.IsDone);
        Assert.Equal(3, _journal.Count);
    }

    [Fact]
    public void DisabledBehaviour_KeepsRoutines_InactiveObjectStopsThem()
    {
        var routine = _host.StartRoutine(Forever("a"));
        _host.Enabled = false;
        EngineRuntime.Frame(0.01);
        Assert.False(routine.IsDone);

        _host.SceneObject.SetActive(false);
        // Deactivating the object ends its routines at once, without a frame in between.
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void StartOnInactiveObject_LogsErrorAndReturnsFinishedHandle()
    {
        _host.SceneObject.SetActive(false);
        var routine = _host.StartRoutine(Forever("a"));
        Assert.True(routine.IsDone);
        // Not even the first step of the body may run. The caller still gets a handle, already
        // done, so it can be used without a null check.
        Assert.Empty(_journal);
        Assert.Single(Logs.Of(LogType.Error));
    }

    [Fact]
    public void ThrowingRoutine_IsLoggedAndStopped()
    {
        var routine = _host.StartRoutine(Throwing());
        // The exception must not come out of Frame: the engine logs it and ends only that routine.
        EngineRuntime.Frame(0.01);
        Assert.True(routine.IsDone);
        Assert.True(Logs.Contains(LogType.Exception, "bad step"));

        static IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
    }

    [Fact]
    public void AfterStepLoop_RunsOncePerStep_EvenWhenResumedAtThatPoint()
    {
        var count = 0;
        _host.StartRoutine(Loop());
        // A frame of 0.1 seconds holds five steps of 0.02. A routine that yields the same wait
        // while being resumed must wait for the next step, or this loop would never leave the
        // first one.
        EngineRuntime.Frame(0.1);
        Assert.Equal(5, count);

        IEnumerator Loop()
        {
            var wait = WaitPhysicsStep.Instance;
            while (true)
            {
                yield return wait;
                count++;
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PointWaiters_ResumeInStartOrder_WhateverOrderTheyBeganWaiting(bool frameEnd)
    {
        object wait = frameEnd ? WaitFrameEnd.Instance : WaitPhysicsStep.Instance;

        // a begins to wait a frame after b and c; b leaves the waiters for a frame and comes back, and starts d while
        // the point runs, which waits for the point's next occurrence; c stops d later.
        Routine? d = null;
        _host.StartRoutine(Named("a", null, null, wait, wait, wait));
        // The callback runs at every resume of b, but ??= starts d only at the first, while b is
        // being resumed at the point under test.
        _host.StartRoutine(Named("b", () => d ??= _host.StartRoutine(Named("d", null, wait, wait, wait)), wait, null, wait, wait));
        _host.StartRoutine(Named("c", () =>
        {
            // Lines c0 to c3 make four, so c stops d while c3 is handled. That comes before d's
            // turn at the same point, so d2 is never written.
            if (_journal.Count(line => line.StartsWith('c')) == 4)
            {
                d?.Stop();
            }
        }, wait, wait, wait, wait));
        RunFrames(4, 0.02);

        // Taking physics steps: in frame 2 the step resumes a2, c2 and d1 while b waits for the
        // routines pass, so b2 follows them. In frame 3 b is waiting for the step again and takes
        // its old place between a and c.
        Assert.Equal(
            frameEnd
                ? ["a0", "b0", "c0", "a1", "a2", "b1", "d0", "c1", "b2", "a3", "b3", "c2", "d1", "a4", "b4", "c3", "c4"]
                : ["a0", "b0", "c0", "b1", "d0", "c1", "a1", "a2", "c2", "d1", "b2", "a3", "b3", "c3", "a4", "b4", "c4"],
            _journal);
    }

    [Fact]
    public void RoutinesPass_ResumesInStartOrder_ARoutineBackFromAStepWaitIncluded()
    {
        _host.StartRoutine(Named("x", null, WaitPhysicsStep.Instance, null, new WaitSeconds(0.01f)));
        _host.StartRoutine(Named("y", null, null, null, null));
        RunFrames(3, 0.02);

        // x1 is written in the first frame's physics step. The null yielded there waits for the
        // next frame, or x2 would come before y1. In that frame x runs ahead of y again, as it was
        // started first.
        Assert.Equal(["x0", "y0", "x1", "y1", "x2", "y2", "x3", "y3"], _journal);
    }

    [Fact]
    public void HandlelessRoutine_RunsLikeOthersAndAStoppedOneNeverResumesWhenItsRecordIsReused()
    {
        _host.RunRoutine(Steps(WaitPhysicsStep.Instance, null));
        Assert.Equal(["0"], _journal);
        RunFrames(2, 0.02);
        Assert.Equal(["0", "1", "2"], _journal);

        _journal.Clear();
        _host.RunRoutine(Forever("a"));
        _host.StopAllRoutines();
        // This frame lets the stopped run be dropped, so that b can take over its record. Any
        // later line from a would mean the old run had come back with it.
        EngineRuntime.Frame(0.02);
        _host.RunRoutine(Forever("b"));
        RunFrames(3, 0.02);

        Assert.Equal(["a", "b", "b", "b", "b"], _journal);
    }

    [Fact]
    public void HandlelessRoutineStartedAtEveryEnable_AllocatesNothingOnceWarm()
    {
        var body = new Repeating();
        Allocations.AssertSteadyState(() =>
        {
            // One body object serves every cycle, so the measurement covers only what the engine
            // allocates. Setting the count back lets the last assertion look at a single cycle.
            body.Steps = 0;
            _host.RunRoutine(body);
            EngineRuntime.Frame(0.02);
            _host.StopAllRoutines();
            // The second frame drops the stopped run, which makes its record free for the next
            // cycle.
            EngineRuntime.Frame(0.02);
        }, warmup: 20, measured: 50);

        Assert.True(body.Steps >= 2);
    }

    [Fact]
    public void RestartedRoutine_KeepsItsHandle_OldRunNeverResumes_NewRunGoesAfterTheRunningOnes()
    {
        var kept = _host.RestartRoutine(null, Forever("a"));
        _host.StartRoutine(Forever("x"));
        EngineRuntime.Frame(0.02);

        // The new body takes its first step at once, which writes b. In the next frame it runs
        // after x, although the handle is older than x.
        var restarted = _host.RestartRoutine(kept, Forever("b"));
        EngineRuntime.Frame(0.02);

        // Twice before the routines pass drops the stopped run: still one run, the newest.
        _host.RestartRoutine(kept, Forever("c"));
        // Both c and d write their first line at once, but only d goes on in the frame.
        _host.RestartRoutine(kept, Forever("d"));
        EngineRuntime.Frame(0.02);

        Assert.Same(kept, restarted);
        Assert.False(kept.IsDone);
        Assert.Equal(["a", "x", "a", "x", "b", "x", "b", "c", "d", "x", "d"], _journal);
    }

    [Fact]
    public void RoutineRestartedFromItsOwnStep_TakesANewRecord_AndTheOldRunEnds()
    {
        Routine? first = null;
        Routine? second = null;
        first = _host.RestartRoutine(null, Restarting());
        EngineRuntime.Frame(0.02);
        EngineRuntime.Frame(0.02);

        Assert.True(first.IsDone);
        Assert.NotSame(first, second);
        Assert.False(second!.IsDone);
        Assert.Equal(["0", "n", "n"], _journal);

        IEnumerator Restarting()
        {
            _journal.Add("0");
            yield return null;
            // The handle's own run is still executing here, so its record can't be taken over and
            // a new handle is returned. The yield below is then the old run's last. The variable
            // first is already set, because this line runs a frame after the start.
            second = _host.RestartRoutine(first, Forever("n"));
            yield return null;
            _journal.Add("old run resumed");
        }
    }

    [Fact]
    public void RestartOnAnInactiveObject_LogsAndLeavesTheRoutineStopped()
    {
        var kept = _host.RestartRoutine(null, Forever("a"));
        _host.SceneObject.SetActive(false);

        // Deactivation has already ended the first run. The restart logs an error and returns the
        // same finished handle, and b never takes a step.
        var restarted = _host.RestartRoutine(kept, Forever("b"));

        Assert.Same(kept, restarted);
        Assert.True(kept.IsDone);
        Assert.Contains(Logs.Of(LogType.Error), static line => line.Contains("inactive or destroyed", StringComparison.Ordinal));
        Assert.Equal(["a"], _journal);
    }

    [Fact]
    public void RoutineRestartedByHandleAllChangeLong_AllocatesNothingOnceWarm()
    {
        var body = new Repeating();
        Routine? kept = null;
        Allocations.AssertSteadyState(() =>
        {
            body.Steps = 0;
            kept = _host.RestartRoutine(kept, body);
            EngineRuntime.Frame(0.02);
            // Two restarts with no frame between them cover the case where a stopped run has not
            // been dropped yet when the next one begins.
            kept = _host.RestartRoutine(kept, body);
            kept = _host.RestartRoutine(kept, body);
            EngineRuntime.Frame(0.02);
            _host.StopRoutine(kept);
            EngineRuntime.Frame(0.02);
        }, warmup: 20, measured: 50);

        Assert.True(body.Steps >= 2);
    }

    private IEnumerator Steps(params object?[] waits)
    {
        // This line comes before the first wait, so n waits give n + 1 lines, and line i + 1
        // appears only when wait i is over.
        _journal.Add("0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _journal.Add((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private IEnumerator Named(string name, Action? onResume, params object?[] waits)
    {
        _journal.Add(name + "0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _journal.Add(name + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The callback runs after the line is written and before the next wait is yielded, so
            // whatever it starts or stops takes effect between the two.
            onResume?.Invoke();
        }
    }

    private IEnumerator Forever(string name)
    {
        // The body writes one line when started and one per frame after that, until something
        // stops it.
        while (true)
        {
            _journal.Add(name);
            yield return null;
        }
    }

    private static IEnumerator Wait(object target)
    {
        yield return target;
    }

    private sealed class ManualOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }

        public float Progress => IsDone ? 1f : 0f;
    }

    /// <summary>A body written as a class that journals each step and yields the given waits in turn.</summary>
    private sealed class Script(List<string> journal, string name, params object?[] waits) : RoutineBody
    {
        /// <summary>
        /// Counts the MoveNext calls so far. Current reads the wait one place before it, so it is
        /// valid only after a MoveNext that returned true.
        /// </summary>
        private int _step;

        public override object? Current => waits[_step - 1];

        public override bool MoveNext()
        {
            journal.Add(name + _step.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // With one wait, the first call writes 0 and returns true as 1 <= 1. The second writes
            // 1 and returns false as 2 <= 1 fails, so the body also writes a line as it ends.
            return ++_step <= waits.Length;
        }
    }

    /// <summary>A kept routine body that counts its steps and never ends.</summary>
    private sealed class Repeating : IEnumerator
    {
        public int Steps { get; set; }

        /// <summary>
        /// A null wait resumes the body in the next frame.
        /// </summary>
        public object? Current => null;

        public bool MoveNext()
        {
            Steps++;
            return true;
        }

        public void Reset() => Steps = 0;
    }
}
