namespace Pebblerush.Engine;

/// <summary>A clock that moves only when told to; waiting on it jumps ahead at once.</summary>
public sealed class VirtualClock : IClockSource
{
    /// <inheritdoc />
    public long Ticks { get; private set; }

    /// <summary>Current time in seconds.</summary>
    public double Seconds => Ticks / (double)TimeSpan.TicksPerSecond;

    /// <summary>Moves the clock forward.</summary>
    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(by), by, "A clock never runs backwards.");
        }

        Ticks += by.Ticks;
    }

    /// <summary>Moves the clock forward by seconds.</summary>
    public void Advance(double seconds) => Advance(TimeSpan.FromTicks(Time.ToTicks(seconds)));

    /// <inheritdoc />
    public void WaitUntil(long ticks)
    {
        if (ticks > Ticks)
        {
            Ticks = ticks;
        }
    }
}
