namespace Pebblerush.Engine;

/// <summary>One state of an animator layer: a clip of a length that plays once or loops, with its events.</summary>
public sealed class AnimatorState
{
    /// <summary>The state's name within its layer.</summary>
    public string Name { get; set; } = "";

    /// <summary>Length of one pass in seconds; 0 counts as one second so normalised time stays defined.</summary>
    public float Length { get; set; } = 1f;

    /// <summary>True when the state starts over at its end; else it holds its last pose.</summary>
    public bool Loop { get; set; }

    /// <summary>Playback speed of this state, multiplied with the animator's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of a float parameter that multiplies the speed, or empty for none.</summary>
    public string SpeedParameter { get; set; } = "";

    /// <summary>Events raised as playback passes their times.</summary>
    public List<AnimationEvent> Events { get; set; } = [];
}

/// <summary>
/// An event placed in a state at a time in seconds: when playback reaches it, the animator calls the method
/// <see cref="FunctionName"/> on the behaviours of its object, with <see cref="StringParameter"/> when the
/// method takes a string.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the state's start.</summary>
    public float Time { get; set; }

    /// <summary>Name of the method called on the receiving behaviours.</summary>
    public string FunctionName { get; set; } = "";

    /// <summary>Argument passed to a method that takes one string.</summary>
    public string StringParameter { get; set; } = "";

    /// <summary>The receivers this event found so far, by method name and behaviour type (see <see cref="AnimationEventDispatch"/>).</summary>
    internal (string Name, Type Type, Action<Behaviour, string>? Receiver)[] Receivers { get; set; } = [];
}
