namespace Pebblerush.Engine;

/// <summary>
/// Steps the effects that change with time (playing particle systems, emitting trails) once per frame with
/// the frame's game time. Only effects that are running are listed, so idle effects cost nothing.
/// </summary>
/// <remarks>
/// A particle system's state depends only on the frames' time steps, so the pass only notes each frame's step and
/// the systems are stepped through the noted steps every <see cref="ParticlePassBatch"/> passes, or at once when
/// one of them is read or changed: the same steps in the same order, without a walk of every playing system
/// each frame. Trails read their object's position, so they are stepped every frame.
/// </remarks>
internal sealed class EffectSystem : EngineSystem
{
    /// <summary>The most passes a listed particle system is behind; a power of two.</summary>
    public const int ParticlePassBatch = 128;

    /// <summary>How many running trails the list has room for from the start.</summary>
    public const int ReservedTrails = 64;

    private static readonly EffectSystem s_instance = new();
    /// <summary>How many running particle systems the list has room for from the start.</summary>
    public const int ReservedParticles = 512;

    // Room for the particle systems a match runs at once, so an effect first played late in a match grows no list.
    private static readonly List<ParticleSystem> s_particles = new(ReservedParticles);

    // Room for the trails a match shows at once, so a burst of swings late in a match grows no list.
    private static readonly List<TrailRenderer> s_trails = new(ReservedTrails);
    private static readonly float[] s_passDeltas = new float[ParticlePassBatch];
    private static long s_passes;

    public static int RunningCount
    {
        get
        {
            CatchUpParticles();
            return s_particles.Count + s_trails.Count;
        }
    }

    public static void Add(ParticleSystem system)
    {
        if (!((IListedEffect)system).IsListedEffect)
        {
            system.SteppedPasses = s_passes;
        }

        AddTo(s_particles, system);
    }

    public static void Remove(ParticleSystem system) => RemoveFrom(s_particles, system);

    public static void Add(TrailRenderer trail) => AddTo(s_trails, trail);

    public static void Remove(TrailRenderer trail) => RemoveFrom(s_trails, trail);

    public static void Reset()
    {
        CatchUpParticles();
        Unlist(s_particles);
        Unlist(s_trails);
    }

    /// <summary>Steps a listed particle system through the passes since it was last stepped.</summary>
    public static void CatchUp(ParticleSystem system)
    {
        if (system.SteppedPasses < s_passes && ((IListedEffect)system).IsListedEffect)
        {
            system.StepThrough(s_passDeltas, s_passes);
        }
    }

    public override void OnUpdate()
    {
        s_passDeltas[s_passes & (ParticlePassBatch - 1)] = Time.DeltaTime;
        s_passes++;
        if ((s_passes & (ParticlePassBatch - 1)) == 0)
        {
            CatchUpParticles();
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

    private static void CatchUpParticles()
    {
        for (int i = s_particles.Count - 1; i >= 0; i--)
        {
            if (i < s_particles.Count)
            {
                CatchUp(s_particles[i]);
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
