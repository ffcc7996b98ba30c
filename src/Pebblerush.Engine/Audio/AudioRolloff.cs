namespace Pebblerush.Engine;

/// <summary>How a positional source grows quieter with distance from the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume up to the minimum distance, then minimum / distance.</summary>
    Logarithmic,
    /// <summary>Straight down from full at the minimum distance to silent at the maximum distance.</summary>
    Linear,
    /// <summary>The source's curve, read at distance / maximum distance.</summary>
    Custom,
}
