using System.Collections.Concurrent;

namespace Pebblerush.Engine;

/// <summary>
/// The systems that take each point of the frame, in running order. Most systems override one or two points, so a
/// point walks only those instead of calling every system's empty method (the physics step point runs several times
/// a frame, and only the simulation takes it). Made anew whenever the set of systems changes.
/// </summary>
internal sealed class SystemPoints
{
    private const int FrameStartPoint = 1 << 0;
    private const int PhysicsStepPoint = 1 << 1;
    private const int UpdatePoint = 1 << 2;
    private const int FrameEndPoint = 1 << 3;
    private const int QuitPoint = 1 << 4;

    // Concurrent because test classes of other projects may run frames on other threads.
    private static readonly ConcurrentDictionary<Type, int> s_byType = new();

    public static readonly SystemPoints Empty = new([]);

    public SystemPoints(EngineSystem[] systems)
    {
        FrameStart = Taking(systems, FrameStartPoint);
        PhysicsStep = Taking(systems, PhysicsStepPoint);
        Update = Taking(systems, UpdatePoint);
        FrameEnd = Taking(systems, FrameEndPoint);
        Quit = Taking(systems, QuitPoint);
    }

    public EngineSystem[] FrameStart { get; }

    public EngineSystem[] PhysicsStep { get; }

    public EngineSystem[] Update { get; }

    public EngineSystem[] FrameEnd { get; }

    public EngineSystem[] Quit { get; }

    private static EngineSystem[] Taking(EngineSystem[] systems, int point)
    {
        var taking = new List<EngineSystem>(systems.Length);
        foreach (var system in systems)
        {
            if ((s_byType.GetOrAdd(system.GetType(), static type => Scan(type)) & point) != 0)
            {
                taking.Add(system);
            }
        }

        return taking.ToArray();
    }

    private static int Scan(Type type)
    {
        var points = 0;
        points |= Overrides(type, nameof(EngineSystem.OnFrameStart), Type.EmptyTypes) ? FrameStartPoint : 0;
        points |= Overrides(type, nameof(EngineSystem.OnPhysicsStep), [typeof(float)]) ? PhysicsStepPoint : 0;
        points |= Overrides(type, nameof(EngineSystem.OnUpdate), Type.EmptyTypes) ? UpdatePoint : 0;
        points |= Overrides(type, nameof(EngineSystem.OnFrameEnd), Type.EmptyTypes) ? FrameEndPoint : 0;
        points |= Overrides(type, nameof(EngineSystem.OnQuit), Type.EmptyTypes) ? QuitPoint : 0;
        return points;
    }

    private static bool Overrides(Type type, string method, Type[] parameters) =>
        BehaviourCallbacks.Overrides(type, typeof(EngineSystem), method, parameters);
}
