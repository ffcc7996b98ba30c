namespace Pebblerush.Realtime;

/// <summary>
/// Says when a periodic task is due, at a rate per second, from the time passed in. Due moments keep their
/// spacing even when frames do not line up with them (a 100 ms task run in 16 ms frames still runs ten
/// times a second); after a long stall it starts afresh instead of catching up in a burst.
/// </summary>
public struct RateClock
{
    private double _nextDue;
    private bool _started;

    /// <summary>True when the task is due at <paramref name="now"/>; the next due moment is then scheduled.</summary>
    public bool IsDue(long now, int ratePerSecond)
    {
        var interval = 1000.0 / Math.Max(1, ratePerSecond);
        if (_started && now < _nextDue)
        {
            return false;
        }

        _nextDue = !_started || now - _nextDue >= interval ? now + interval : _nextDue + interval;
        _started = true;
        return true;
    }
}
