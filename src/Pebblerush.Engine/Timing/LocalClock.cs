namespace Pebblerush.Engine;

/// <summary>
/// The device's local date and time, for the few places that want a calendar time (random seeds taken from the
/// date, dates shown to the player). Tests and sandboxes set <see cref="Provider"/> to a fixed or virtual time.
/// </summary>
public static class LocalClock
{
    /// <summary>Where the local time comes from; the system's clock by default.</summary>
    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    /// <summary>The current local date and time.</summary>
    public static DateTime Now => Provider.GetLocalNow().DateTime;

    /// <summary>Back to the system's clock; part of the engine reset.</summary>
    public static void Reset() => Provider = TimeProvider.System;
}
