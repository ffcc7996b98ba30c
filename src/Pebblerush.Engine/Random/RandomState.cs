namespace Pebblerush.Engine;

/// <summary>
/// The full state of the shared generator: four 32-bit words. Objects that must draw the same values on
/// every client keep one of these and load it around each draw.
/// </summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3)
{
    /// <summary>True for the all-zero state, which the generator can never leave and never produces.</summary>
    public bool IsZero => (S0 | S1 | S2 | S3) == 0;
}
