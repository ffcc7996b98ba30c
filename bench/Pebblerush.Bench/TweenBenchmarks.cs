/*
 * Setup fills the static tween state once, the benchmark then advances that same state on each
 * invocation, and Cleanup clears it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblerush.Engine;
using Pebblerush.Platform.Tweening;

namespace Pebblerush.Bench;

/// <summary>One step of 400 running tweens (moves, scales, floats, punches); the goal is 0 bytes allocated per step.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    /// <summary>
    /// Setup starts four tweens per object, so 100 objects give the 400 in the benchmark's name.
    /// </summary>
    private const int ObjectCount = 100;
    private float[] _values = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Tweens.Reset();
        _values = new float[ObjectCount];
        for (var i = 0; i < ObjectCount; i++)
        {
            var transform = new SceneObject("tweened " + i).Transform;
            // A for loop's variable is shared by its iterations, so lambdas capturing i would see
            // 100 after the loop and index past the array's end.
            var index = i;
            transform.TweenMove(new Vector3(i, 1f, 2f), 1.5f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.PingPong);
            transform.TweenScaleY(2f, 0.7f).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.PingPong);
            transform.TweenPunchScale(new Vector3(0.2f), 0.5f).SetLoops(-1);
            Tweens.To(() => _values[index], value => _values[index] = value, 1f, 2f).SetLoops(-1, LoopType.Restart);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Tweens.Reset();
        EngineRuntime.Reset();
    }

    /// <summary>
    /// Steps accumulate: 60 invocations advance the tweens by one second, so invocations start from
    /// different tween positions.
    /// </summary>
    [Benchmark]
    public void StepFourHundredTweens() => Tweens.Update(1f / 60f, 1f / 60f);
}
