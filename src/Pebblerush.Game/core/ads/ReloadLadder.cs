using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>
/// The wait before reloading an advertisement whose load failed: 1 s after the first failure, doubling after each
/// further one up to 32 s; a successful load starts over.
/// </summary>
public sealed class ReloadLadder
{
    public const float FirstDelay = 1f;
    public const float MaxDelay = 32f;

    /// <summary>Failed loads in a row.</summary>
    public int Failures { get; private set; }

    /// <summary>The waiting reload, when one is scheduled.</summary>
    public Routine? Pending { get; set; }

    /// <summary>The wait after the given number of failures in a row (1 = the first).</summary>
    public static float DelayAfter(int failures) =>
        failures <= 0 ? 0f : MathF.Min(MaxDelay, FirstDelay * MathF.Pow(2f, MathF.Min(failures - 1, 16)));

    /// <summary>Counts one more failure and returns the wait before the next load.</summary>
    public float NextDelay() => DelayAfter(++Failures);

    public void Succeeded() => Failures = 0;
}
