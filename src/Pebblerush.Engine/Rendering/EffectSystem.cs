namespace Pebblerush.Engine;

/// <summary>
/// Steps the effects that change with time (playing particle systems, emitting trails) once per frame with
/// the frame's game time. Only effects that are running are listed, so idle effects cost nothing.
/// </summary>
internal sealed class EffectSystem : EngineSystem
{
    private static readonly EffectSystem s_instance = new();
    private static readonly List<ParticleSystem> s_particles = [];
    private static readonly List<TrailRenderer> s_trails = [];

    public static int RunningCount => s_particles.Count + s_trails.Count;

    public static void Add(ParticleSystem system) => AddTo(s_particles, system);

    public static void Remove(ParticleSystem system) => RemoveFrom(s_particles, system);

    public static void Add(TrailRenderer trail) => AddTo(s_trails, trail);

    public static void Remove(TrailRenderer trail) => RemoveFrom(s_trails, trail);

    public static void Reset()
    {
        Unlist(s_particles);
        Unlist(s_trails);
    }

    public override void OnUpdate()
    {
        float deltaTime = Time.DeltaTime;
        for (int i = s_particles.Count - 1; i >= 0; i--)
        {
            if (i < s_particles.Count)
            {
                s_particles[i].Step(deltaTime);
            }
        }

        // Every trail of the frame reads the same game time: converted once.
        float now = Time.GameTime;
        for (int i = s_trails.Count - 1; i >= 0; i--)
        {
            if (i < s_trails.Count)
            {
                s_trails[i].Step(now);
            }
        }
    }

    // Each effect knows whether it is listed, so a play among many running effects looks through none of them.
    private static void AddTo<T>(List<T> list, T item)
        where T : class, IListedEffect
    {
        EngineRuntime.AddSystem(s_instance);
        if (!item.IsListedEffect)
        {
            item.IsListedEffect = true;
            list.Add(item);
        }
    }

    private static void RemoveFrom<T>(List<T> list, T item)
        where T : class, IListedEffect
    {
        if (item.IsListedEffect)
        {
            item.IsListedEffect = false;
            list.RemoveReference(item);
        }
    }

    private static void Unlist<T>(List<T> list)
        where T : class, IListedEffect
    {
        foreach (T item in list)
        {
            item.IsListedEffect = false;
        }

        list.Clear();
    }
}

/// <summary>An effect that <see cref="EffectSystem"/> steps, marked while it is in the system's list.</summary>
internal interface IListedEffect
{
    bool IsListedEffect { get; set; }
}
