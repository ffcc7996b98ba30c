namespace Pebblerush.Engine;

/// <summary>
/// Where the engine reads real time from, in ticks of 100 ns (<see cref="TimeSpan.TicksPerSecond"/>). The host sets a
/// <see cref="WallClock"/> for play; tests and simulations use a <see cref="VirtualClock"/> and never wait.
/// </summary>
public interface IClockSource
{
    /// <summary>Monotonic time in ticks.</summary>
    long Ticks { get; }

    /// <summary>Returns once <see cref="Ticks"/> has reached <paramref name="ticks"/>: a virtual clock jumps there, a wall clock waits.</summary>
    void WaitUntil(long ticks);
}
