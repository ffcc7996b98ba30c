using System.Globalization;

namespace Pebblerush.Host.Driving;

/// <summary>What a client showed at one look, as far as progress goes.</summary>
/// <param name="Root">The scene root it is on, or null before the first.</param>
/// <param name="Clock">The match clock in whole seconds, or null outside a match.</param>
/// <param name="Step">The step its script is at, or null when it has no script left.</param>
/// <param name="Finished">True when it has nothing left to do in the run (arrived, script done): it cannot be stuck.</param>
public readonly record struct ProgressLook(string? Root, int? Clock, string? Step, bool Finished);

/// <summary>
/// Notices a client that stopped getting on. Each step of a script has its own time limit, but some limits must be
/// long (a match's wait lasts the whole match), so a client that froze inside one would only fail much later. A
/// client gets on while its scene root changes, its match clock moves or its script goes to another step; one that
/// shows none of these for <see cref="StretchSeconds"/> of world time is stuck. Looks are taken as time goes on;
/// time is an input, so a test feeds the looks it wants.
/// </summary>
public sealed class StuckWatch
{
    /// <summary>
    /// World seconds without progress before a client counts as stuck: longer than any wait a whole run has without a
    /// root change, a clock tick or a new step (the lobby's matchmaking, the loading before a match's clock starts, a
    /// settlement retrying behind the result screen).
    /// </summary>
    public const double DefaultStretchSeconds = 120;

    private ProgressLook? _last;
    private double _since;

    public StuckWatch(double stretchSeconds = DefaultStretchSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stretchSeconds);
        StretchSeconds = stretchSeconds;
    }

    public double StretchSeconds { get; }

    /// <summary>
    /// Takes one look at <paramref name="now"/> (world seconds); answers where the client stuck ("on root InGame at
    /// match clock 0:42, step wait for the result screen, for 120 s") once it showed no progress for the stretch, else null.
    /// </summary>
    public string? Look(ProgressLook look, double now)
    {
        var moved = _last is not { } last || last.Root != look.Root || last.Clock != look.Clock || last.Step != look.Step;
        _last = look;
        if (moved || look.Finished)
        {
            _since = now;
            return null;
        }

        return now - _since < StretchSeconds ? null : Describe(look, now - _since);
    }

    private static string Describe(ProgressLook look, double seconds) =>
        "on root " + (look.Root ?? "none")
        + (look.Clock is { } clock ? " at match clock " + Text(clock / 60) + ":" + (clock % 60).ToString("00", CultureInfo.InvariantCulture) : string.Empty)
        + (look.Step is { } step ? ", step " + step : string.Empty)
        + ", for " + seconds.ToString("0.#", CultureInfo.InvariantCulture) + " s";

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
