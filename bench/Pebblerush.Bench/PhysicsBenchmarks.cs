using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblerush.Engine;
using Pebblerush.Host.Bench;

namespace Pebblerush.Bench;

/// <summary>
/// A match-sized walled arena: 12 characters walking in circles on movement motors, 40 loose props, 200 static colliders
/// and 30 triggers. One physics step (a 0.02 s frame: the characters' moves, the simulation and its contacts), and
/// 1,000 overlap-sphere queries into a kept buffer. Goals: a step under 0.1 ms and 0 bytes allocated.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int QueryCount = 1000;
    private readonly Collider[] _buffer = new Collider[32];
    private Vector3[] _queryPoints = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        BenchArena.Build();

        // Let the props land and settle, so the measured steps are the steady state of a match.
        for (var i = 0; i < 300; i++)
        {
            EngineRuntime.Frame(Time.FixedDeltaTime);
        }

        var random = new Random(7);
        _queryPoints = new Vector3[QueryCount];
        for (var i = 0; i < QueryCount; i++)
        {
            _queryPoints[i] = new Vector3((random.NextSingle() * 36f) - 18f, random.NextSingle() * 2f, (random.NextSingle() * 36f) - 18f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    [Benchmark]
    public void PhysicsStep() => EngineRuntime.Frame(Time.FixedDeltaTime);

    [Benchmark]
    public int ThousandOverlapSpheres()
    {
        var found = 0;
        for (var i = 0; i < _queryPoints.Length; i++)
        {
            found += Physics.OverlapSphereNonAlloc(_queryPoints[i], 1.5f, _buffer);
        }

        return found;
    }
}
