namespace Com.Quillhaven.Pebblerush;

/// <summary>Game-wide constants.</summary>
public static class Define
{
    /// <summary>Seconds of holding per charge gauge.</summary>
    public const float OneGaugeTime = 1.0f;

    /// <summary>Height at or below which a character, ball, prop or vehicle has fallen off the map.</summary>
    public const float FallThreshold = -20.0f;

    /// <summary>Tag of the football.</summary>
    public const string Ball_Tag = "Ball";
}
