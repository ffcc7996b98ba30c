using Pebblerush.Engine;

namespace Pebblerush.Host.Sandbox.Inside;

/// <summary>The sandbox engine's clock source: the world's one clock, read and waited on through delegates.</summary>
internal sealed class BridgedClock(Func<long> ticks, Action<long> waitUntil) : IClockSource
{
    public long Ticks => ticks();

    public void WaitUntil(long ticks) => waitUntil(ticks);
}
