/*
 * Turns a controller asset into the index-based tables that playback steps through. Build fills
 * the parameter slots first, since the layers refer to parameters by slot, then has BuildLayer
 * resolve states, event times and transitions and enter the start state. Gate picks, per
 * transition, one flag that must be set, and the marks it leads to in _gates are shared by all
 * layers. LayerPlayback holds both a layer's fixed tables and its current state, which Select
 * switches.
 */
namespace Pebblerush.Engine;

/// <summary>Resolves a controller once into arrays of states, transitions and parameter indices, so playback never looks anything up by name.</summary>
internal sealed partial class AnimatorPlayback
{
    /// <summary>
    /// Meant to run once per instance: _parameterByHash and _setGates are added to here, not reset.
    /// Without a controller every field keeps its initial value.
    /// </summary>
    private void Build()
    {
        if (Controller is null)
        {
            return;
        }

        _parameters = [.. Controller.Parameters];
        _floats = new float[_parameters.Length];
        _ints = new int[_parameters.Length];
        _flags = new bool[_parameters.Length];
        for (int i = 0; i < _parameters.Length; i++)
        {
            AnimatorParameter parameter = _parameters[i];
            // The first parameter of a name keeps the hash. A later duplicate still gets a slot of
            // its own, but its hash leads to the earlier one.
            _parameterByHash.TryAdd(parameter.NameHash, i);
            _floats[i] = parameter.DefaultFloat;
            _ints[i] = parameter.DefaultInt;
            // Only a bool takes its default; a trigger starts clear even if its DefaultBool is
            // true.
            _flags[i] = parameter.Kind == AnimatorParameterKind.Bool && parameter.DefaultBool;
        }

        var triggerSlots = new List<int>();
        foreach (AnimatorParameter parameter in _parameters)
        {
            // Goes through the hash instead of using the loop position, so a duplicate name yields
            // the slot that setting the trigger by name would reach.
            if (parameter.Kind == AnimatorParameterKind.Trigger && Find(parameter.NameHash, out int slot))
            {
                triggerSlots.Add(slot);
            }
        }

        _triggerSlots = [.. triggerSlots];
        // Must exist before the layers are built, because BuildLayer marks the gate slots in it.
        _gates = new bool[_parameters.Length];
        _layers = new LayerPlayback[Controller.Layers.Count];
        for (int l = 0; l < _layers.Length; l++)
        {
            _layers[l] = BuildLayer(Controller.Layers[l]);
        }

        // Counts the gate parameters that are set at the start, so it has to wait until every
        // layer has marked its gates. A bool that defaults to true and gates two transitions
        // counts once.
        for (int i = 0; i < _parameters.Length; i++)
        {
            _setGates += _gates[i] && _flags[i] ? 1 : 0;
        }
    }

    private LayerPlayback BuildLayer(AnimatorLayer definition)
    {
        var states = new StatePlayback[definition.States.Count];
        for (int s = 0; s < states.Length; s++)
        {
            AnimatorState state = definition.States[s];
            // Sorts a copy, so the asset's own list keeps its order. Events with equal times have
            // no guaranteed order among themselves.
            AnimationEvent[] events = [.. state.Events];
            Array.Sort(events, static (a, b) => a.Time.CompareTo(b.Time));
            // -1 stands for no speed parameter, whether none is named or the name is unknown.
            int speedParameter = !string.IsNullOrEmpty(state.SpeedParameter) && Find(AnimationHash.Of(state.SpeedParameter), out int found) ? found : -1;
            states[s] = new StatePlayback(state, AnimationHash.Of(state.Name), AnimationHash.Of(definition.Name + "." + state.Name), events, speedParameter);
        }

        var transitions = new List<TransitionPlayback>(definition.Transitions.Count);
        foreach (AnimatorTransition transition in definition.Transitions)
        {
            int to = IndexOf(states, transition.To);
            if (to < 0)
            {
                Log.Warning($"Animator controller '{Controller!.Name}': transition to unknown state '{transition.To}' ignored");
                continue;
            }

            int from = string.IsNullOrEmpty(transition.From) ? -1 : IndexOf(states, transition.From);
            // A named but unknown source also gives -1, which would read as "from any state";
            // dropping the transition keeps it from firing everywhere.
            if (from < 0 && !string.IsNullOrEmpty(transition.From))
            {
                continue;
            }

            // Runs parallel to the conditions; an unknown parameter leaves -1 in its place so that
            // the positions still match.
            var parameters = new int[transition.Conditions.Count];
            for (int c = 0; c < parameters.Length; c++)
            {
                parameters[c] = Find(AnimationHash.Of(transition.Conditions[c].Parameter), out int index) ? index : -1;
            }

            int gate = Gate(parameters, transition.Conditions);
            if (gate >= 0)
            {
                _gates[gate] = true;
            }

            transitions.Add(new TransitionPlayback(transition, from, to, parameters, [.. transition.Conditions], gate));
        }

        var ungatedFrom = new TransitionPlayback[states.Length][];
        for (int s = 0; s < states.Length; s++)
        {
            // Keeps the definition's order, in which transitions are tested. With ungated A to B
            // and any to C, state A gets both and state B only the second.
            ungatedFrom[s] = [.. transitions.Where(t => t.Gate < 0 && (t.From < 0 || t.From == s))];
        }

        var layer = new LayerPlayback(definition, states, [.. transitions], ungatedFrom);
        // An unknown default state falls back to the first one, as an empty name does: Math.Max(0,
        // -1) is 0.
        int start = string.IsNullOrEmpty(definition.DefaultState) ? 0 : Math.Max(0, IndexOf(states, definition.DefaultState));
        // A layer without states is never entered, so its Current stays null.
        if (states.Length > 0)
        {
            Enter(layer, start, 0f, 0f);
        }

        return layer;
    }

    /// <summary>
    /// The trigger or bool a transition needs set (its first "if" condition on one), or -1: most transitions wait for
    /// a trigger, so a step passes over them on one read while it is not set.
    /// </summary>
    private int Gate(int[] parameters, List<AnimatorCondition> conditions)
    {
        // With conditions on a float in slot 0 and an "if" on a trigger in slot 2, the result is
        // 2. A set gate says nothing about the other conditions.
        for (int c = 0; c < parameters.Length; c++)
        {
            if (parameters[c] >= 0 && conditions[c].Mode == AnimatorConditionMode.If
                && _parameters[parameters[c]].Kind is AnimatorParameterKind.Trigger or AnimatorParameterKind.Bool)
            {
                return parameters[c];
            }
        }

        return -1;
    }

    /// <summary>
    /// Exact, case-sensitive match; the first of several states with the same name wins, and -1
    /// means none.
    /// </summary>
    private static int IndexOf(StatePlayback[] states, string name)
    {
        for (int s = 0; s < states.Length; s++)
        {
            if (states[s].Definition.Name == name)
            {
                return s;
            }
        }

        return -1;
    }

    private sealed class StatePlayback
    {
        public StatePlayback(AnimatorState definition, int shortHash, int fullHash, AnimationEvent[] events, int speedParameter)
        {
            Definition = definition;
            ShortHash = shortHash;
            FullHash = fullHash;
            Events = events;
            SpeedParameter = speedParameter;
            // A length of zero or less becomes 1, so a pass always has a positive duration.
            Length = definition.Length > 0f ? definition.Length : 1f;
            Speed = definition.Speed;
            Loop = definition.Loop;
            EventTimes = new float[events.Length];
            for (int e = 0; e < events.Length; e++)
            {
                // Needs Length set above. With length 2, times -1, 0.5 and 3 become 0, 0.5 and 2;
                // clamping keeps the sorted order.
                EventTimes[e] = Math.Clamp(events[e].Time, 0f, Length);
            }
        }

        public int SpeedParameter { get; }

        public AnimatorState Definition { get; }

        public int ShortHash { get; }

        public int FullHash { get; }

        public AnimationEvent[] Events { get; }

        /// <summary>Each event's time within one pass, in the order of <see cref="Events"/>.</summary>
        public float[] EventTimes { get; }

        public float Length { get; }

        public float Speed { get; }

        public bool Loop { get; }
    }

    private sealed class TransitionPlayback(AnimatorTransition definition, int from, int to, int[] parameters, AnimatorCondition[] conditions, int gate)
    {
        public AnimatorTransition Definition { get; } = definition;

        public int From { get; } = from;

        public int To { get; } = to;

        public int[] Parameters { get; } = parameters;

        public AnimatorCondition[] Conditions { get; } = conditions;

        /// <summary>The trigger or bool the transition needs set, or -1.</summary>
        public int Gate { get; } = gate;
    }

    /// <summary>
    /// Gates and Sources share the index of Transitions, so a transition can be ruled out from two
    /// int arrays without touching its object.
    /// </summary>
    private sealed class LayerPlayback(AnimatorLayer definition, StatePlayback[] states, TransitionPlayback[] transitions, TransitionPlayback[][] ungatedFrom)
    {
        public AnimatorLayer Definition { get; } = definition;

        public StatePlayback[] States { get; } = states;

        public TransitionPlayback[] Transitions { get; } = transitions;

        /// <summary>Per transition, its gate (<see cref="TransitionPlayback.Gate"/>).</summary>
        public int[] Gates { get; } = [.. transitions.Select(static t => t.Gate)];

        /// <summary>Per transition, the state it starts from, or -1 for any.</summary>
        public int[] Sources { get; } = [.. transitions.Select(static t => t.From)];

        /// <summary>Per state, in order, the transitions that need no trigger or bool set and can start from it.</summary>
        public TransitionPlayback[][] UngatedFrom { get; } = ungatedFrom;

        /// <summary>
        /// -1 until the first Select; from then on it indexes both States and UngatedFrom.
        /// </summary>
        public int StateIndex { get; private set; } = -1;

        public StatePlayback? Current { get; private set; }

        /// <summary>The ungated transitions from the current state.</summary>
        public TransitionPlayback[] CurrentUngated { get; private set; } = [];

        public float CurrentSpeed { get; private set; }

        public int CurrentSpeedParameter { get; private set; } = -1;

        public bool CurrentHasEvents { get; private set; }

        /// <summary>
        /// Select leaves this and the three properties below unchanged, so they are set separately
        /// when the state changes.
        /// </summary>
        public float Time { get; set; }

        public bool IncludeStart { get; set; }

        public float FadeRemaining { get; set; }

        public int Version { get; set; }

        /// <summary>
        /// The only place that changes the Current values, which keeps them all describing the same
        /// state. The index must be valid for States.
        /// </summary>
        public void Select(int stateIndex)
        {
            StateIndex = stateIndex;
            StatePlayback state = States[stateIndex];
            Current = state;
            CurrentUngated = UngatedFrom[stateIndex];
            CurrentSpeed = state.Speed;
            CurrentSpeedParameter = state.SpeedParameter;
            CurrentHasEvents = state.EventTimes.Length != 0;
        }
    }
}
