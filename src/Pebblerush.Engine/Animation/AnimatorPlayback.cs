namespace Pebblerush.Engine;

/// <summary>
/// The run-time side of an animator controller: parameter values and, per layer, the playing state and its
/// time. <see cref="Advance"/> first takes at most one transition per layer, then moves time on and hands out
/// every event the playhead passed, in time order, also across several loops in one long step. Everything is
/// resolved once when the controller is set, so stepping allocates nothing.
/// </summary>
internal sealed partial class AnimatorPlayback
{
    // Bounds the events handed out for one layer in one step when a tiny looping state meets a huge step.
    private const int MaxLoopsPerStep = 64;

    private readonly Dictionary<int, int> _parameterByHash = [];
    private AnimatorParameter[] _parameters = [];
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _flags = [];
    // Which triggers and bools gate a transition, and how many of them are set now: while none is, a step
    // looks only at the current state's ungated transitions.
    private bool[] _gates = [];
    private int _setGates;
    // The slot each trigger's name finds, in the parameters' order.
    private int[] _triggerSlots = [];
    private int _floatHash;
    private int _floatSlot = -1;
    private LayerPlayback[] _layers = [];

    public AnimatorPlayback(AnimatorController? controller)
    {
        Controller = controller;
        Build();
    }

    public AnimatorController? Controller { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>Finds the receivers of every state's events on <paramref name="target"/> (nothing is made once they are known).</summary>
    public void PrepareEvents(SceneObject target)
    {
        foreach (LayerPlayback layer in _layers)
        {
            foreach (StatePlayback state in layer.States)
            {
                AnimationEventDispatch.Prepare(target, state.Events);
            }
        }
    }

    public bool HasParameter(int hash) => _parameterByHash.ContainsKey(hash);

    public float GetFloat(int hash) => Find(hash, out int i) ? _floats[i] : 0f;

    public int GetInt(int hash) => Find(hash, out int i) ? _ints[i] : 0;

    public bool GetBool(int hash) => Find(hash, out int i) && _flags[i];

    public void SetFloat(int hash, float value)
    {
        // A float is often set at every step under one name: its slot is kept for the next set.
        if (hash == _floatHash && _floatSlot >= 0)
        {
            _floats[_floatSlot] = value;
        }
        else if (Find(hash, out int i))
        {
            _floatHash = hash;
            _floatSlot = i;
            _floats[i] = value;
        }
    }

    public void SetInt(int hash, int value)
    {
        if (Find(hash, out int i))
        {
            _ints[i] = value;
        }
    }

    public void SetFlag(int hash, bool value)
    {
        if (Find(hash, out int i))
        {
            WriteFlag(i, value);
        }
    }

    public bool IsTriggerSet(int hash) => Find(hash, out int i) && _parameters[i].Kind == AnimatorParameterKind.Trigger && _flags[i];

    /// <summary>Clears each trigger as a reset by its name would, with the names looked up once, at set-up.</summary>
    public void ResetAllTriggers()
    {
        foreach (int slot in _triggerSlots)
        {
            WriteFlag(slot, false);
        }
    }

    public AnimatorStateInfo GetStateInfo(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length || _layers[layer].Current is not { } state)
        {
            return default;
        }

        LayerPlayback playback = _layers[layer];
        return new AnimatorStateInfo(state.Definition.Name, playback.Definition.Name, state.ShortHash, state.FullHash, playback.Time / state.Length, state.Definition.Length, state.Definition.Loop, state.Definition.Speed);
    }

    public bool IsInTransition(int layer) => (uint)layer < (uint)_layers.Length && _layers[layer].FadeRemaining > 0f;

    /// <summary>Finds the state by full or short name hash, in <paramref name="layer"/> or, for -1, in the first layer that has it.</summary>
    public bool TryFindState(int hash, int layer, out int foundLayer, out int stateIndex)
    {
        for (int l = 0; l < _layers.Length; l++)
        {
            if (layer >= 0 && l != layer)
            {
                continue;
            }

            StatePlayback[] states = _layers[l].States;
            for (int s = 0; s < states.Length; s++)
            {
                if (states[s].FullHash == hash || states[s].ShortHash == hash)
                {
                    foundLayer = l;
                    stateIndex = s;
                    return true;
                }
            }
        }

        foundLayer = -1;
        stateIndex = -1;
        return false;
    }

    /// <summary>Starts a state at a normalised time; negative infinity keeps a state that is already playing and starts another at 0.</summary>
    public void Play(int layer, int stateIndex, float normalizedTime, float fadeSeconds)
    {
        LayerPlayback playback = _layers[layer];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (playback.StateIndex == stateIndex)
            {
                return;
            }

            normalizedTime = 0f;
        }

        Enter(playback, stateIndex, normalizedTime, fadeSeconds);
    }

    /// <summary>Takes due transitions, then moves every layer on by <paramref name="deltaTime"/> seconds at <paramref name="speed"/>, raising passed events.</summary>
    public void Advance(float deltaTime, float speed, Action<AnimationEvent>? raise)
    {
        for (int l = 0; l < _layers.Length; l++)
        {
            LayerPlayback layer = _layers[l];
            if (layer.Current is null)
            {
                continue;
            }

            // With no gate set and no ungated transition from this state, none can be taken.
            if (_setGates != 0 || layer.CurrentUngated.Length != 0)
            {
                TakeTransition(layer);
            }

            // The current state's own values are kept on the layer: a state without events is not read at all.
            int speedParameter = layer.CurrentSpeedParameter;
            float step = deltaTime * speed * layer.CurrentSpeed * (speedParameter >= 0 ? _floats[speedParameter] : 1f);
            float from = layer.Time;
            float to = Math.Max(0f, from + step);
            layer.Time = to;
            layer.FadeRemaining = Math.Max(0f, layer.FadeRemaining - deltaTime);
            bool includeStart = layer.IncludeStart;
            layer.IncludeStart = false;
            if (raise is not null && step > 0f && layer.CurrentHasEvents)
            {
                RaiseEvents(layer, layer.Current, from, to, includeStart, raise);
            }
        }
    }

    private static void RaiseEvents(LayerPlayback layer, StatePlayback state, float from, float to, bool includeStart, Action<AnimationEvent> raise)
    {
        // The times are read from a plain array; an event itself is read only when it is raised.
        float[] times = state.EventTimes;
        int version = layer.Version;
        float length = state.Length;
        int firstLoop = state.Loop ? (int)MathF.Floor(from / length) : 0;
        int lastLoop = state.Loop ? (int)MathF.Floor(to / length) : 0;
        lastLoop = Math.Min(lastLoop, firstLoop + MaxLoopsPerStep);
        for (int loop = firstLoop; loop <= lastLoop; loop++)
        {
            float loopStart = loop * length;
            for (int e = 0; e < times.Length; e++)
            {
                float at = loopStart + times[e];
                bool reached = at > from || (at == from && (includeStart || (loop > firstLoop)));
                if (!reached || at > to)
                {
                    continue;
                }

                raise(state.Events[e]);
                if (layer.Version != version)
                {
                    // A receiver switched the state; the rest of this pass belongs to a state no longer playing.
                    return;
                }
            }
        }
    }

    private void TakeTransition(LayerPlayback layer)
    {
        if (_setGates == 0)
        {
            // With no gate set, every gated transition would be passed over, and one from another state cannot be taken.
            foreach (TransitionPlayback transition in layer.CurrentUngated)
            {
                if (CanTake(layer, transition))
                {
                    Take(layer, transition);
                    return;
                }
            }

            return;
        }

        // Each transition's gate and source are read from plain arrays; only one that could be taken is looked at.
        int[] gates = layer.Gates;
        int[] sources = layer.Sources;
        int current = layer.StateIndex;
        for (int t = 0; t < gates.Length; t++)
        {
            int gate = gates[t];
            if (gate >= 0 ? !_flags[gate] : (sources[t] >= 0 && sources[t] != current))
            {
                continue;
            }

            TransitionPlayback transition = layer.Transitions[t];
            if (CanTake(layer, transition))
            {
                Take(layer, transition);
                return;
            }
        }
    }

    private void Take(LayerPlayback layer, TransitionPlayback transition)
    {
        foreach (int parameter in transition.Parameters)
        {
            if (_parameters[parameter].Kind == AnimatorParameterKind.Trigger)
            {
                WriteFlag(parameter, false);
            }
        }

        Enter(layer, transition.To, transition.Definition.Offset, transition.Definition.Duration);
    }

    private bool CanTake(LayerPlayback layer, TransitionPlayback transition)
    {
        AnimatorTransition definition = transition.Definition;
        if (transition.From >= 0 ? transition.From != layer.StateIndex : (transition.To == layer.StateIndex && !definition.CanTransitionToSelf))
        {
            return false;
        }

        if (transition.Parameters.Length == 0 && !definition.HasExitTime)
        {
            return false;
        }

        if (definition.HasExitTime && !ExitTimeReached(layer, definition.ExitTime))
        {
            return false;
        }

        int[] parameters = transition.Parameters;
        AnimatorCondition[] conditions = transition.Conditions;
        for (int c = 0; c < parameters.Length; c++)
        {
            if (!Holds(parameters[c], conditions[c]))
            {
                return false;
            }
        }

        return true;
    }

    // A looping state with an exit time below 1 reaches it again in every pass; otherwise the time counts from the state's start.
    private static bool ExitTimeReached(LayerPlayback layer, float exitTime)
    {
        StatePlayback state = layer.Current!;
        float normalized = layer.Time / state.Length;
        if (state.Loop && exitTime < 1f)
        {
            normalized -= MathF.Floor(normalized);
        }

        return normalized >= exitTime;
    }

    private bool Holds(int parameter, AnimatorCondition condition)
    {
        if (parameter < 0)
        {
            return false;
        }

        AnimatorParameterKind kind = _parameters[parameter].Kind;
        float value = kind switch
        {
            AnimatorParameterKind.Float => _floats[parameter],
            AnimatorParameterKind.Int => _ints[parameter],
            _ => _flags[parameter] ? 1f : 0f,
        };
        return condition.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > condition.Threshold,
            AnimatorConditionMode.Less => value < condition.Threshold,
            AnimatorConditionMode.Equals => value == condition.Threshold,
            AnimatorConditionMode.NotEqual => value != condition.Threshold,
            _ => false,
        };
    }

    private static void Enter(LayerPlayback layer, int stateIndex, float normalizedTime, float fadeSeconds)
    {
        layer.Select(stateIndex);
        layer.Time = Math.Max(0f, normalizedTime) * layer.Current!.Length;
        layer.IncludeStart = true;
        layer.FadeRemaining = Math.Max(0f, fadeSeconds);
        layer.Version++;
    }

    private void WriteFlag(int index, bool value)
    {
        if (_gates[index] && _flags[index] != value)
        {
            _setGates += value ? 1 : -1;
        }

        _flags[index] = value;
    }

    private bool Find(int hash, out int index) => _parameterByHash.TryGetValue(hash, out index);
}
