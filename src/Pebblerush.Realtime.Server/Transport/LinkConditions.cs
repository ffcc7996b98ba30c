namespace Pebblerush.Realtime.Server.Transport;

/// <summary>Simulated conditions of one in-memory link, each way: fixed latency, added random jitter, loss of unreliable messages.</summary>
/// <param name="LatencyMs">One-way delay in milliseconds.</param>
/// <param name="JitterMs">Largest extra delay, drawn uniformly per message.</param>
/// <param name="LossRate">Chance in [0, 1] that a message is lost; a lost reliable message is resent after one round trip.</param>
public readonly record struct LinkConditions(int LatencyMs, int JitterMs, double LossRate)
{
    /// <summary>No delay, no loss.</summary>
    public static LinkConditions Perfect => new(0, 0, 0);
}
