namespace Pebblerush.Engine;

/// <summary>How an <see cref="AnimatorCondition"/> compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    /// <summary>A float or int is above the threshold.</summary>
    Greater,
    /// <summary>A float or int is below the threshold.</summary>
    Less,
    /// <summary>An int equals the threshold.</summary>
    Equals,
    /// <summary>An int differs from the threshold.</summary>
    NotEqual,
}

/// <summary>One test of a transition on a parameter.</summary>
public sealed class AnimatorCondition
{
    /// <summary>Name of the tested parameter.</summary>
    public string Parameter { get; set; } = "";

    /// <summary>How the parameter is compared.</summary>
    public AnimatorConditionMode Mode { get; set; }

    /// <summary>Value compared with for the numeric modes.</summary>
    public float Threshold { get; set; }
}

/// <summary>
/// A move from one state (or from any state when <see cref="From"/> is empty) to another, taken when all its
/// conditions hold and, with an exit time, once the source state has played that far.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Source state name; empty means any state of the layer.</summary>
    public string From { get; set; } = "";

    /// <summary>Destination state name.</summary>
    public string To { get; set; } = "";

    /// <summary>All must hold for the transition to be taken.</summary>
    public List<AnimatorCondition> Conditions { get; set; } = [];

    /// <summary>When true the transition also waits until the source reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state at which an exit-time transition may be taken.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Seconds of cross-fade into the destination.</summary>
    public float Duration { get; set; }

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; set; }

    /// <summary>For an any-state transition: whether it may re-enter the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; set; }
}
