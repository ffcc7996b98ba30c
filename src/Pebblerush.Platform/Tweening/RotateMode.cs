namespace Pebblerush.Platform.Tweening;

/// <summary>How a rotation tween turns toward its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the orientation the angles describe (never more than half a turn).</summary>
    Shortest,
    /// <summary>Each Euler angle runs from its current value to the given one, so 0 to 720 turns twice.</summary>
    Euler,
}
