using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Deferred actions started by a message wait their interval minus the message's travel time on the shared clock,
/// so every client acts at the same shared moment however late the message reached it.
/// </summary>
public static class SharedMoment
{
    /// <summary>Seconds still to wait of <paramref name="interval"/> counted from the message's send time; 0 when it has run out.</summary>
    public static float RemainingWait(RealtimeClient client, in MessageInfo info, float interval)
    {
        ArgumentNullException.ThrowIfNull(client);
        var travelled = unchecked(client.ServerTimestamp - info.SentServerTimestamp) / 1000f;
        return Math.Max(0f, interval - Math.Max(0f, travelled));
    }
}
