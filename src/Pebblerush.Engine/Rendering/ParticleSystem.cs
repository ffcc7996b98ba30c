namespace Pebblerush.Engine;

/// <summary>
/// A particle effect without particles: it keeps whether it plays and emits and for how long its last
/// particles would still be seen. A system that does not loop stops emitting after <see cref="Duration"/> and
/// stops playing once its last particles (<see cref="StartLifetime"/>) are gone. Play, stop and clear act on
/// the child systems too unless asked not to.
/// </summary>
public sealed class ParticleSystem : Behaviour, IListedEffect
{
    bool IListedEffect.IsListedEffect { get; set; }

    // Not thread-static: an engine runs on one thread, and a thread-static of a client's unloaded copy of this
    // assembly crashed the process when the thread that touched it (a pool thread in tests) later exited.
    private static List<ParticleSystem>? s_scratch;

    private float _lingerRemaining;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>True when emission starts over after each cycle.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Whether the system starts playing when created.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>True from <see cref="Play"/> until stopped, or until a non-looping run and its particles are over.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while new particles would appear.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>True while paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True while particles emitted earlier would still be seen.</summary>
    public bool HasParticles => IsEmitting || _lingerRemaining > 0f;

    /// <summary>Seconds played in the current cycle.</summary>
    public float Time { get; private set; }

    /// <summary>Starts playing from the start, or resumes a paused system.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static p => p.PlaySelf());

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles already out disappear at once.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => ForEach(withChildren, clear ? static p => p.StopSelf(true) : static p => p.StopSelf(false));

    /// <summary>Removes the particles already out without stopping emission.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p._lingerRemaining = 0f);

    /// <summary>Freezes the system where it is.</summary>
    public void Pause(bool withChildren = true) => ForEach(withChildren, static p => p.IsPaused = p.IsPlaying);

    internal void Step(float deltaTime)
    {
        if (IsPaused)
        {
            return;
        }

        if (IsEmitting)
        {
            Time += deltaTime;
            if (Time >= Duration)
            {
                if (Loop)
                {
                    Time = Duration > 0f ? Time % Duration : 0f;
                }
                else
                {
                    IsEmitting = false;
                    _lingerRemaining = StartLifetime;
                }
            }
        }
        else if (_lingerRemaining > 0f)
        {
            _lingerRemaining = Math.Max(0f, _lingerRemaining - deltaTime);
        }

        if (!IsEmitting && _lingerRemaining <= 0f)
        {
            IsPlaying = false;
            EffectSystem.Remove(this);
        }
    }

    protected internal override void OnCreate()
    {
        if (PlayOnAwake)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDestroyed() => EffectSystem.Remove(this);

    private void PlaySelf()
    {
        if (IsPaused)
        {
            IsPaused = false;
            return;
        }

        if (!IsEmitting)
        {
            Time = 0f;
        }

        IsPlaying = true;
        IsEmitting = true;
        EffectSystem.Add(this);
    }

    private void StopSelf(bool clear)
    {
        if (IsEmitting)
        {
            _lingerRemaining = StartLifetime;
        }

        if (clear)
        {
            _lingerRemaining = 0f;
        }

        IsPlaying = false;
        IsEmitting = false;
        IsPaused = false;
        if (_lingerRemaining <= 0f)
        {
            EffectSystem.Remove(this);
        }
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }

        // The actions never play or stop with children themselves, so one scratch list serves.
        List<ParticleSystem> systems = s_scratch ??= [];
        GetComponentsInChildren(systems, includeInactive: true);
        foreach (ParticleSystem system in systems)
        {
            action(system);
        }

        systems.Clear();
    }
}
