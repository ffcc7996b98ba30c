namespace Pebblerush.Engine;

/// <summary>What kind of value an animator parameter holds.</summary>
public enum AnimatorParameterKind
{
    /// <summary>A float value.</summary>
    Float,
    /// <summary>An int value.</summary>
    Int,
    /// <summary>A true/false value that stays until changed.</summary>
    Bool,
    /// <summary>A flag that stays set until a transition that tests it is taken, or it is reset.</summary>
    Trigger,
}

/// <summary>One parameter of an animator controller, with its default value.</summary>
public sealed class AnimatorParameter
{
    /// <summary>The parameter's name, as passed to the animator's setters.</summary>
    public string Name { get; set; } = "";

    /// <summary>What the parameter holds.</summary>
    public AnimatorParameterKind Kind { get; set; }

    /// <summary>Initial value of a float parameter.</summary>
    public float DefaultFloat { get; set; }

    /// <summary>Initial value of an int parameter.</summary>
    public int DefaultInt { get; set; }

    /// <summary>Initial value of a bool parameter.</summary>
    public bool DefaultBool { get; set; }

    /// <summary>The name's hash (<see cref="AnimationHash.Of(string)"/>).</summary>
    public int NameHash => AnimationHash.Of(Name);
}
