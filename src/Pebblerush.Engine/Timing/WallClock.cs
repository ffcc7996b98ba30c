using System.Diagnostics;

namespace Pebblerush.Engine;

/// <summary>The real clock of the machine, for play: the only place in the engine that reads the wall clock or sleeps.</summary>
public sealed class WallClock : IClockSource
{
#pragma warning disable RS0030 // The clock source is where wall time enters the engine.
    private readonly long _origin = Stopwatch.GetTimestamp();

    /// <inheritdoc />
    public long Ticks => (long)((Stopwatch.GetTimestamp() - _origin) * ((double)TimeSpan.TicksPerSecond / Stopwatch.Frequency));

    /// <inheritdoc />
    public void WaitUntil(long ticks)
    {
        // Sleep most of the way, then yield the remainder so a frame starts close to its deadline.
        while (true)
        {
            var remaining = ticks - Ticks;
            if (remaining <= 0)
            {
                return;
            }

            if (remaining > 2 * TimeSpan.TicksPerMillisecond)
            {
                Thread.Sleep(TimeSpan.FromTicks(remaining - TimeSpan.TicksPerMillisecond));
            }
            else
            {
                Thread.Yield();
            }
        }
    }
#pragma warning restore RS0030
}
