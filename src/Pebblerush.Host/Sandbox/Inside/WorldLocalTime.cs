namespace Pebblerush.Host.Sandbox.Inside;

/// <summary>A client's local time on the world clock: a fixed start plus the clock's ticks, in UTC.</summary>
internal sealed class WorldLocalTime(DateTimeOffset start, Func<long> ticks) : TimeProvider
{
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => start.ToUniversalTime().AddTicks(ticks());
}
