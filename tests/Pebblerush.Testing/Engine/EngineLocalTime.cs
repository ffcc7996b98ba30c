using Pebblerush.Engine;

namespace Pebblerush.Testing;

/// <summary>
/// The device's local time for in-process engine tests: a fixed date moved on by the engine's virtual clock, so
/// what the game seeds or shows from the local time is the same in every run, whatever the wall clock says.
/// </summary>
public sealed class EngineLocalTime : TimeProvider
{
    /// <summary>The local time at the engine clock's zero.</summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => Start.AddTicks(Time.ClockSource.Ticks);
}
