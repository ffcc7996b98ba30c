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

    public static void Remove(ParticleSystem system) => s_particles.Remove(system);

    public static void Add(TrailRenderer trail) => AddTo(s_trails, trail);

    public static void Remove(TrailRenderer trail) => s_trails.Remove(trail);

    public static void Reset()
    {
        s_particles.Clear();
        s_trails.Clear();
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

        for (int i = s_trails.Count - 1; i >= 0; i--)
        {
            if (i < s_trails.Count)
            {
                s_trails[i].Step();
            }
        }
    }

    private static void AddTo<T>(List<T> list, T item)
    {
        EngineRuntime.AddSystem(s_instance);
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
