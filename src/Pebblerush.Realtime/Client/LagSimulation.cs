namespace Pebblerush.Realtime;

/// <summary>
/// Lag simulated by the client itself on top of whatever the network does: outgoing and incoming messages are
/// held back by a fixed lag plus a random jitter, and unreliable ones may be lost. Reliable messages keep their
/// order. Set from the lag-simulation window or by tests; off by default.
/// </summary>
public sealed class LagSimulation
{
    private Random _random = new(0);

    /// <summary>Simulation on; turning it off sends and handles what it held at once.</summary>
    public bool Enabled { get; set; }

    /// <summary>Extra delay of outgoing messages, in milliseconds.</summary>
    public int OutgoingLag { get; set; }

    /// <summary>Extra delay of incoming messages, in milliseconds.</summary>
    public int IncomingLag { get; set; }

    /// <summary>Largest random extra delay each way, in milliseconds.</summary>
    public int Jitter { get; set; }

    /// <summary>Chance in percent that an outgoing unreliable message is lost.</summary>
    public int OutgoingLossPercent { get; set; }

    /// <summary>Chance in percent that an incoming unreliable message is lost.</summary>
    public int IncomingLossPercent { get; set; }

    /// <summary>Reseeds the draws of jitter and loss, for repeatable runs.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    internal int DrawJitter() => Jitter > 0 ? _random.Next(Jitter + 1) : 0;

    internal bool DrawLoss(int percent) => percent > 0 && _random.Next(100) < percent;
}
