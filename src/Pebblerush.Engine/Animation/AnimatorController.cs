namespace Pebblerush.Engine;

/// <summary>
/// The asset an animator plays: its parameters and its layers of states and transitions. Plain data, so it
/// is written and read with the other assets; an animator builds its run-time state from it.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The asset's name.</summary>
    public string Name { get; set; } = "";

    /// <summary>The parameters, in the order the animator lists them.</summary>
    public List<AnimatorParameter> Parameters { get; set; } = [];

    /// <summary>The layers; layer 0 is the base layer.</summary>
    public List<AnimatorLayer> Layers { get; set; } = [];

    /// <summary>Adds a parameter and returns this controller, for building controllers in code.</summary>
    public AnimatorController AddParameter(string name, AnimatorParameterKind kind)
    {
        Parameters.Add(new AnimatorParameter { Name = name, Kind = kind });
        return this;
    }
}

/// <summary>A layer of an animator controller: states, the state it starts in, and transitions between them.</summary>
public sealed class AnimatorLayer
{
    /// <summary>The layer's name; a state's full name is "layer.state".</summary>
    public string Name { get; set; } = "Base Layer";

    /// <summary>Name of the state the layer starts in; empty means its first state.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>The layer's states.</summary>
    public List<AnimatorState> States { get; set; } = [];

    /// <summary>The layer's transitions, tested in list order.</summary>
    public List<AnimatorTransition> Transitions { get; set; } = [];

    /// <summary>Adds a state and returns it, for building controllers in code.</summary>
    public AnimatorState AddState(string name, float length, bool loop)
    {
        var state = new AnimatorState { Name = name, Length = length, Loop = loop };
        States.Add(state);
        return state;
    }
}
