namespace Pebblerush.Platform.Tweening;

/// <summary>How a tween's progress maps to its value: every ease but <see cref="Punch"/> runs from 0 to 1.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    /// <summary>Winds up with growing swings before the end; dips below 0 on the way.</summary>
    InElastic,
    /// <summary>Overshoots the end and settles with shrinking swings.</summary>
    OutElastic,
    InOutElastic,
    /// <summary>Pulls back below 0 first, then runs to the end.</summary>
    InBack,
    /// <summary>Runs past the end, then comes back to it.</summary>
    OutBack,
    InOutBack,
    /// <summary>Out toward the end value and back to the start, with two smaller swings: 0 at both ends.</summary>
    Punch,
}
