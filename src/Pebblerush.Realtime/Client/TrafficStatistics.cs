namespace Pebblerush.Realtime;

/// <summary>Traffic statistics of one client: message counts and bytes each way, round-trip time and its variance.</summary>
public sealed class TrafficStatistics
{
    /// <summary>Counting is on; round-trip times are kept either way.</summary>
    public bool Enabled { get; set; }

    /// <summary>Client clock when the counts were last reset, in milliseconds.</summary>
    public long StartedAt { get; private set; }

    public long OutgoingMessages { get; private set; }

    public long IncomingMessages { get; private set; }

    public long OutgoingBytes { get; private set; }

    public long IncomingBytes { get; private set; }

    /// <summary>Smoothed round-trip time in milliseconds.</summary>
    public int RoundTripTime { get; private set; }

    /// <summary>Smoothed variance of the round-trip time in milliseconds.</summary>
    public int RoundTripTimeVariance { get; private set; }

    /// <summary>Reliable messages sent again; the transports resend below this layer, so it stays 0 here.</summary>
    public long ResentReliable { get; private set; }

    /// <summary>Longest time between two flushes, in milliseconds.</summary>
    public long LongestSendGap { get; private set; }

    /// <summary>Longest time between two dispatches, in milliseconds.</summary>
    public long LongestDispatchGap { get; private set; }

    /// <summary>Longest event callback in milliseconds of the client clock, and its code.</summary>
    public long LongestEventCallback { get; private set; }

    public byte LongestEventCode { get; private set; }

    /// <summary>Longest handling of a server answer (room joined, failures, property changes...) in milliseconds, and its code.</summary>
    public long LongestResponseCallback { get; private set; }

    public byte LongestResponseCode { get; private set; }

    /// <summary>Elapsed milliseconds since the last reset.</summary>
    public long ElapsedMilliseconds(long now) => now - StartedAt;

    /// <summary>Zeroes the counts from <paramref name="now"/> on; the on/off switch stays.</summary>
    public void Reset(long now)
    {
        StartedAt = now;
        OutgoingMessages = IncomingMessages = OutgoingBytes = IncomingBytes = ResentReliable = 0;
        LongestSendGap = LongestDispatchGap = LongestEventCallback = LongestResponseCallback = 0;
        LongestEventCode = LongestResponseCode = 0;
    }

    /// <summary>The incoming half as text.</summary>
    public string IncomingText() => "messages " + IncomingMessages.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", bytes " + IncomingBytes.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The outgoing half as text.</summary>
    public string OutgoingText() => "messages " + OutgoingMessages.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", bytes " + OutgoingBytes.ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal void CountOut(int bytes)
    {
        if (Enabled)
        {
            OutgoingMessages++;
            OutgoingBytes += bytes;
        }
    }

    internal void CountIn(int bytes)
    {
        if (Enabled)
        {
            IncomingMessages++;
            IncomingBytes += bytes;
        }
    }

    internal void AddRoundTrip(int sample)
    {
        if (RoundTripTime == 0 && RoundTripTimeVariance == 0)
        {
            RoundTripTime = sample;
            RoundTripTimeVariance = sample / 2;
            return;
        }

        var deviation = Math.Abs(sample - RoundTripTime);
        RoundTripTimeVariance += (deviation - RoundTripTimeVariance) / 4;
        RoundTripTime += (sample - RoundTripTime) / 8;
    }

    internal void NoteSendGap(long gap) => LongestSendGap = Math.Max(LongestSendGap, gap);

    internal void NoteDispatchGap(long gap) => LongestDispatchGap = Math.Max(LongestDispatchGap, gap);

    internal void NoteResponseCallback(byte code, long duration)
    {
        if (duration > LongestResponseCallback)
        {
            LongestResponseCallback = duration;
            LongestResponseCode = code;
        }
    }

    internal void NoteEventCallback(byte code, long duration)
    {
        if (duration > LongestEventCallback)
        {
            LongestEventCallback = duration;
            LongestEventCode = code;
        }
    }
}
