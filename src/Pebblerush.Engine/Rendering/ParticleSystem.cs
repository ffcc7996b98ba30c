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
    private float _duration = 5f;
    private bool _loop = true;
    private float _startLifetime = 1f;
    private bool _isPlaying;
    private bool _isEmitting;
    private bool _isPaused;
    private float _time;

    /// <summary>The effect passes this system has been stepped through while listed.</summary>
    internal long SteppedPasses { get; set; }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            CatchUp();
            _duration = value;
        }
    }

    /// <summary>True when emission starts over after each cycle.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            CatchUp();
            _loop = value;
        }
    }

    /// <summary>Whether the system starts playing when created.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime
    {
        get => _startLifetime;
        set
        {
            CatchUp();
            _startLifetime = value;
        }
    }

    /// <summary>True from <see cref="Play"/> until stopped, or until a non-looping run and its particles are over.</summary>
    public bool IsPlaying
    {
        get
        {
            CatchUp();
            return _isPlaying;
        }
    }

    /// <summary>True while new particles would appear.</summary>
    public bool IsEmitting
    {
        get
        {
            CatchUp();
            return _isEmitting;
        }
    }

    /// <summary>True while paused.</summary>
    public bool IsPaused
    {
        get
        {
            CatchUp();
            return _isPaused;
        }
    }

    /// <summary>True while particles emitted earlier would still be seen.</summary>
    public bool HasParticles
    {
        get
        {
            CatchUp();
            return _isEmitting || _lingerRemaining > 0f;
        }
    }

    /// <summary>Seconds played in the current cycle.</summary>
    public float Time
    {
        get
        {
            CatchUp();
            return _time;
        }
    }

    /// <summary>Starts playing from the start, or resumes a paused system.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static p => p.PlaySelf());

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles already out disappear at once.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => ForEach(withChildren, clear ? static p => p.StopSelf(true) : static p => p.StopSelf(false));

    /// <summary>Removes the particles already out without stopping emission.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p =>
    {
        p.CatchUp();
        p._lingerRemaining = 0f;
    });

    /// <summary>Freezes the system where it is.</summary>
    public void Pause(bool withChildren = true) => ForEach(withChildren, static p => p._isPaused = p.IsPlaying);

    /// <summary>Steps the system through the effect passes it has not been stepped through yet.</summary>
    internal void CatchUp() => EffectSystem.CatchUp(this);

    /// <summary>
    /// Steps through the passes from <see cref="SteppedPasses"/> up to <paramref name="passes"/>, whose time steps
    /// <paramref name="deltas"/> holds by pass number modulo its length (a power of two).
    /// </summary>
    internal void StepThrough(float[] deltas, long passes)
    {
        int mask = deltas.Length - 1;
        long pass = SteppedPasses;
        if (_isPaused)
        {
            SteppedPasses = passes;
            return;
        }

        // A looping emitting system only moves its time on: the same additions and wraps as one step at a time.
        if (_isEmitting && _loop)
        {
            float time = _time;
            float duration = _duration;
            for (; pass < passes; pass++)
            {
                time += deltas[pass & mask];
                if (time >= duration)
                {
                    time = duration > 0f ? time % duration : 0f;
                }
            }

            _time = time;
            SteppedPasses = passes;
            return;
        }

        while (pass < passes && ((IListedEffect)this).IsListedEffect)
        {
            SteppedPasses = pass + 1;
            Step(deltas[pass & mask]);
            pass++;
        }
    }

    private void Step(float deltaTime)
    {
        if (_isPaused)
        {
            return;
        }

        if (_isEmitting)
        {
            _time += deltaTime;
            if (_time >= _duration)
            {
                if (_loop)
                {
                    _time = _duration > 0f ? _time % _duration : 0f;
                }
                else
                {
                    _isEmitting = false;
                    _lingerRemaining = _startLifetime;
                }
            }
        }
        else if (_lingerRemaining > 0f)
        {
            _lingerRemaining = Math.Max(0f, _lingerRemaining - deltaTime);
        }

        if (!_isEmitting && _lingerRemaining <= 0f)
        {
            _isPlaying = false;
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

    protected internal override void OnDestroyed()
    {
        CatchUp();
        EffectSystem.Remove(this);
    }

    private void PlaySelf()
    {
        CatchUp();
        if (_isPaused)
        {
            _isPaused = false;
            return;
        }

        if (!_isEmitting)
        {
            _time = 0f;
        }

        _isPlaying = true;
        _isEmitting = true;
        EffectSystem.Add(this);
    }

    private void StopSelf(bool clear)
    {
        CatchUp();
        if (_isEmitting)
        {
            _lingerRemaining = _startLifetime;
        }

        if (clear)
        {
            _lingerRemaining = 0f;
        }

        _isPlaying = false;
        _isEmitting = false;
        _isPaused = false;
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
