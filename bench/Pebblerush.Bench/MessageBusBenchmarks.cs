/*
 * Times a send to ten subscribed counters, without a channel and with one, the first being the
 * baseline. Setup clears the static bus and subscribes each counter both ways, and both benchmarks
 * reuse one message.
 */
using BenchmarkDotNet.Attributes;
using Pebblerush.Platform.Messaging;

namespace Pebblerush.Bench;

/// <summary>One send to ten listeners, bare and on a channel; the goal is 0 bytes allocated per send.</summary>
[MemoryDiagnoser]
public class MessageBusBenchmarks
{
    private const int ListenerCount = 10;
    private const string Channel = "LobbyContent";

    /// <summary>
    /// Kept for the whole run so that creating a message is not counted in the bytes per send.
    /// </summary>
    private readonly StatusMsg _kept = new();
    private Counter[] _counters = [];

    [GlobalSetup]
    public void Setup()
    {
        MessageBus.Reset();
        _counters = new Counter[ListenerCount];
        for (var i = 0; i < ListenerCount; i++)
        {
            _counters[i] = new Counter();
            MessageBus.AddListener<StatusMsg>(_counters[i].OnStatus);
            MessageBus.AddListener<StatusMsg>(Channel, _counters[i].OnStatus);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => MessageBus.Reset();

    [Benchmark(Baseline = true)]
    public void SendToTenListeners()
    {
        _kept.Value++;
        MessageBus.Send(_kept);
    }

    [Benchmark]
    public void SendToTenListenersOnChannel()
    {
        _kept.Value++;
        MessageBus.Send(_kept, Channel);
    }

    private sealed class StatusMsg : BusMessage
    {
        public int Value;
    }

    private sealed class Counter
    {
        public long Total;

        /// <summary>
        /// Summing the value gives each delivery a small visible effect, without allocating.
        /// </summary>
        public void OnStatus(StatusMsg message) => Total += message.Value;
    }
}
