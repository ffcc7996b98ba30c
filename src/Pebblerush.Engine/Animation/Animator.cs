namespace Pebblerush.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters drive the transitions between states,
/// and the events placed in the states are delivered by method name to the behaviours of this object as
/// playback passes them. It advances once per frame with the frame's game time times <see cref="Speed"/>,
/// after the updates and routines; changes made in an update therefore act in the same frame.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorPlayback _playback = new(null);
    private Action<AnimationEvent>? _raise;

    /// <summary>The controller played; setting another starts it afresh from its default states and values.</summary>
    public AnimatorController? Controller
    {
        get => _playback.Controller;
        set
        {
            if (!ReferenceEquals(value, _playback.Controller))
            {
                _playback = new AnimatorPlayback(value);
                if (IsActiveAndEnabled)
                {
                    _playback.PrepareEvents(SceneObject);
                }
            }
        }
    }

    /// <summary>Playback speed multiplier; 0 holds every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The controller's parameters in its order.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _playback.Parameters;

    /// <summary>Adds the parameters of one kind to <paramref name="results"/> (cleared first), in the controller's order.</summary>
    public void GetParameters(AnimatorParameterKind kind, List<AnimatorParameter> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (AnimatorParameter parameter in _playback.Parameters)
        {
            if (parameter.Kind == kind)
            {
                results.Add(parameter);
            }
        }
    }

    /// <summary>True when the controller has a parameter of that name.</summary>
    public bool HasParameter(string name) => _playback.HasParameter(AnimationHash.Of(name));

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => SetTrigger(AnimationHash.Of(name));

    /// <summary>Sets a trigger by name hash.</summary>
    public void SetTrigger(int hash) => _playback.SetFlag(hash, true);

    /// <summary>Clears a trigger that has not been used yet.</summary>
    public void ResetTrigger(string name) => ResetTrigger(AnimationHash.Of(name));

    /// <summary>Clears a trigger by name hash.</summary>
    public void ResetTrigger(int hash) => _playback.SetFlag(hash, false);

    /// <summary>Clears every trigger, as <see cref="ResetTrigger(string)"/> by each trigger's name would.</summary>
    public void ResetAllTriggers() => _playback.ResetAllTriggers();

    /// <summary>True while a trigger is set and unused.</summary>
    public bool IsTriggerSet(string name) => _playback.IsTriggerSet(AnimationHash.Of(name));

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => _playback.SetFlag(AnimationHash.Of(name), value);

    /// <summary>A bool parameter; false when there is none of that name.</summary>
    public bool GetBool(string name) => _playback.GetBool(AnimationHash.Of(name));

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => _playback.SetFloat(AnimationHash.Of(name), value);

    /// <summary>Sets a float parameter by name hash.</summary>
    public void SetFloat(int hash, float value) => _playback.SetFloat(hash, value);

    /// <summary>A float parameter; 0 when there is none of that name.</summary>
    public float GetFloat(string name) => _playback.GetFloat(AnimationHash.Of(name));

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => _playback.SetInt(AnimationHash.Of(name), value);

    /// <summary>An int parameter; 0 when there is none of that name.</summary>
    public int GetInteger(string name) => _playback.GetInt(AnimationHash.Of(name));

    /// <summary>
    /// Plays a state by its name or "layer.state" name, in <paramref name="layer"/> or (-1) the layer that has
    /// it, from <paramref name="normalizedTime"/>; the default keeps a state that already plays and starts
    /// another from its beginning. Returns false, with a warning, when no layer has the state.
    /// </summary>
    public bool Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => CrossFade(stateName, 0f, layer, normalizedTime);

    /// <summary>Plays a state by the hash of its name or "layer.state" name, as <see cref="Play(string, int, float)"/>.</summary>
    public bool Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => CrossFade(stateHash, 0f, layer, normalizedTime);

    /// <summary>Plays a state, blending into it over <paramref name="durationSeconds"/>.</summary>
    public bool CrossFade(string stateName, float durationSeconds, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (Start(AnimationHash.Of(stateName), durationSeconds, layer, normalizedTime))
        {
            return true;
        }

        // "Sub.State" addresses the state by its last part when no layer carries the first part's name.
        int dot = stateName.LastIndexOf('.');
        if (dot >= 0 && Start(AnimationHash.Of(stateName.AsSpan(dot + 1)), durationSeconds, layer, normalizedTime))
        {
            return true;
        }

        Log.Warning($"Animator on '{Name}': state '{stateName}' could not be found");
        return false;
    }

    /// <summary>Plays a state by hash, blending into it over <paramref name="durationSeconds"/>.</summary>
    public bool CrossFade(int stateHash, float durationSeconds, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (Start(stateHash, durationSeconds, layer, normalizedTime))
        {
            return true;
        }

        Log.Warning($"Animator on '{Name}': state hash {stateHash} could not be found");
        return false;
    }

    /// <summary>What <paramref name="layer"/> plays now; default when there is no such layer.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer) => _playback.GetStateInfo(layer);

    /// <summary>True while a layer blends into a state it entered by a transition or a cross-fade.</summary>
    public bool IsInTransition(int layer) => _playback.IsInTransition(layer);

    /// <summary>Moves the animator on by <paramref name="deltaTime"/> seconds at once, as a frame would.</summary>
    public void Step(float deltaTime)
    {
        if (deltaTime < 0f || !this.IsAlive())
        {
            return;
        }

        _playback.Advance(deltaTime, Speed, _raise ??= Raise);
    }

    protected internal override void OnEnabled()
    {
        AnimatorSystem.Add(this);
        _playback.PrepareEvents(SceneObject);
    }

    protected internal override void OnDisabled() => AnimatorSystem.Remove(this);

    private bool Start(int hash, float durationSeconds, int layer, float normalizedTime)
    {
        if (!_playback.TryFindState(hash, layer, out int foundLayer, out int state))
        {
            return false;
        }

        _playback.Play(foundLayer, state, normalizedTime, durationSeconds);
        return true;
    }

    private void Raise(AnimationEvent animationEvent)
    {
        if (this.IsAlive())
        {
            AnimationEventDispatch.Deliver(SceneObject, animationEvent);
        }
    }
}
