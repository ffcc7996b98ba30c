namespace Pebblerush.Realtime;

/// <summary>
/// The client's estimate of the server clock, from ping answers. A pong carries the local time the ping left
/// (sent-at) and the server's clock when it answered; the server read its clock about half a round trip before
/// the pong arrived, so the offset is server time + round trip / 2 - now. Samples with a short round trip carry
/// the least uncertainty, so one much slower than the best so far (beyond the jitter seen) is not taken.
/// All arithmetic on the server clock wraps, as the clock does.
/// </summary>
public readonly record struct ClockSync(bool IsSynced, int Offset, int BestRoundTrip)
{
    /// <summary>Slack in milliseconds, beyond the round-trip variance, within which a sample still counts as short.</summary>
    public const int RoundTripSlackMilliseconds = 5;

    /// <summary>No sample yet: the server clock reads as the local clock.</summary>
    public static ClockSync Unsynced { get; } = new(false, 0, int.MaxValue);

    /// <summary>The round trip of a ping sent at <paramref name="sentAt"/> and answered at <paramref name="now"/>, never negative.</summary>
    public static int RoundTrip(long now, long sentAt) => (int)Math.Clamp(now - sentAt, 0, int.MaxValue);

    /// <summary>The estimate after a pong: taken when unsynced or when its round trip is among the shortest seen.</summary>
    public ClockSync WithPong(long now, long sentAt, int serverTime, int roundTripVariance)
    {
        var roundTrip = RoundTrip(now, sentAt);
        if (IsSynced && roundTrip > (long)BestRoundTrip + roundTripVariance + RoundTripSlackMilliseconds)
        {
            return this;
        }

        return new ClockSync(true, unchecked(serverTime + (roundTrip / 2) - (int)now), Math.Min(BestRoundTrip, roundTrip));
    }

    /// <summary>The server clock in wrapping milliseconds at local time <paramref name="now"/>.</summary>
    public int ServerTimestamp(long now) => IsSynced ? unchecked((int)now + Offset) : unchecked((int)now);
}
