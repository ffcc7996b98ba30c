using System.Collections;
using BenchmarkDotNet.Attributes;
using Pebblerush.Engine;

namespace Pebblerush.Bench;

/// <summary>
/// One steady-state frame of 1,000 behaviours that each take a per-frame and a physics-step call; the frame is one
/// 0.02 s step long, so each frame runs exactly one step. A second case adds 100 routines that resume after every
/// physics step (as the after-physics hook does) and 100 that resume every frame (as presentations do). Goal: 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private const int BehaviourCount = 1_000;
    private const int RoutineCount = 100;

    [Params(false, true)]
    public bool WithRoutines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        for (var i = 0; i < BehaviourCount; i++)
        {
            var ticker = new SceneObject("ticker").AddComponent<Ticker>();
            if (WithRoutines && i < RoutineCount)
            {
                ticker.StartRoutine(ticker.AfterEveryStep());
                ticker.StartRoutine(ticker.EveryFrame());
            }
        }

        // Starts, list growth and first-call costs belong to the warm-up, not to the steady state.
        for (var i = 0; i < 10; i++)
        {
            EngineRuntime.Frame(Time.DefaultFixedDeltaTime);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    [Benchmark]
    public void OneFrame() => EngineRuntime.Frame(Time.DefaultFixedDeltaTime);

    private sealed class Ticker : Behaviour
    {
        private int _updates;
        private int _steps;

        public IEnumerator AfterEveryStep()
        {
            var wait = WaitPhysicsStep.Instance;
            while (true)
            {
                yield return wait;
                _steps--;
            }
        }

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                _updates--;
            }
        }

        protected override void OnUpdate() => _updates++;

        protected override void OnPhysicsStep() => _steps++;
    }
}
