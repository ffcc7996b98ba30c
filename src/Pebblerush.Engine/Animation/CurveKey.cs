namespace Pebblerush.Engine;

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with the slopes that enter and leave it.</summary>
public record struct CurveKey(float Time, float Value, float InTangent, float OutTangent)
{
    /// <summary>A key with flat tangents.</summary>
    public CurveKey(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }
}
