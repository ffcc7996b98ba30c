using Pebblerush.Engine;

namespace Pebblerush.BackendService.Service;

/// <summary>
/// The service's clock read from an engine clock source: a fixed start instant plus the source's ticks. With a
/// virtual source the service lives on the same virtual time as the clients that the driver steps.
/// </summary>
public sealed class ClockSourceTime : TimeProvider
{
    private readonly IClockSource _source;
    private readonly DateTimeOffset _start;
    private readonly long _startTicks;

    public ClockSourceTime(IClockSource source, DateTimeOffset start)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
        _start = start;
        _startTicks = source.Ticks;
    }

    public override DateTimeOffset GetUtcNow() => _start.AddTicks(_source.Ticks - _startTicks);
}
