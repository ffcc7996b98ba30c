using Pebblerush.Realtime.Transport;
using Pebblerush.Realtime.Wire;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Tests.Wire;

/// <summary>Mutated and random bytes against the value codec and the client's handling of server messages.</summary>
[Collection(EngineCollection.Name)]
public class WireFuzzTests
{
    /// <summary>Inputs of the codec run.</summary>
    public const int CodecInputs = 20_000;

    /// <summary>Sessions of the client run, each fed up to 32 messages.</summary>
    public const int ClientSessions = 400;

    [Fact]
    public void MutatedValues_AreReadOrRefused_WithinTheirOwnSize()
    {
        var corpus = WireCorpus.Record();
        var inputs = new FuzzInputs(4402);
        var samples = ValueSamples();
        samples.AddRange(corpus.ClientMessages);
        samples.AddRange(corpus.ServerMessages);
        for (var i = 0; i < CodecInputs; i++)
        {
            var input = inputs.Next(samples);
            FuzzInputs.Expect(input, () =>
            {
                // A read of a path may make the runtime's own one-time state (its types, a first refusal, a refusal's
                // trace as long as the code then running makes it), and when depends on what ran before: count the
                // least of three reads after the first.
                ReadAll(input);
                var allocated = long.MaxValue;
                for (var read = 0; read < 3; read++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    ReadAll(input);
                    allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
                }

                // Every count is checked against the bytes left, so what a message can make is bounded by its size.
                Assert.True(allocated <= 4096 + (256L * input.Length), "input " + Convert.ToHexString(input) + " allocated " + allocated + " bytes");
            });
        }
    }

    [Fact]
    public void MutatedServerMessages_AreDroppedWithCountedLines_AndTheClientKeepsRunning()
    {
        var corpus = WireCorpus.Record();
        var inputs = new FuzzInputs(4403);
        using var log = new LogCapture();
        for (var session = 0; session < ClientSessions; session++)
        {
            var transport = new ScriptedTransport();
            var client = new RealtimeClient { Transport = transport, GameVersion = "1.0" };
            client.Connect();
            transport.Deliver(corpus.ServerMessages[0]);
            for (var i = inputs.Random.Next(33); i > 0; i--)
            {
                transport.Deliver(inputs.Next(corpus.ServerMessages));
            }

            FuzzInputs.Expect(transport.Script, () =>
            {
                for (var frame = 0; frame < 4; frame++)
                {
                    client.Service();
                }
            });
        }

        Assert.True(log.Lines.Count < ClientSessions * 4, "the clients logged " + log.Lines.Count + " lines for " + inputs.Tried + " inputs");
    }

    private static void ReadAll(byte[] input)
    {
        var reader = new PacketReader(input);
        try
        {
            while (!reader.AtEnd)
            {
                ValueCodec.Read(ref reader);
            }
        }
        catch (WireFormatException)
        {
            // The one way the codec refuses.
        }
    }

    private static List<byte[]> ValueSamples()
    {
        var samples = new List<byte[]>();
        foreach (var row in ValueCodecTests.Values)
        {
            var writer = new PacketWriter();
            ValueCodec.Write(writer, row is object?[] values ? values[0] : row);
            samples.Add(writer.WrittenSpan.ToArray());
        }

        return samples;
    }

    /// <summary>A transport that connects at once and then hands over the messages it was given.</summary>
    private sealed class ScriptedTransport : IRealtimeTransport
    {
        private readonly Queue<byte[]> _messages = new();
        private readonly List<byte> _script = [];
        private bool _connected;

        public long NowMilliseconds { get; private set; }

        /// <summary>Every message given, end to end, for a failure message.</summary>
        public byte[] Script => [.. _script];

        public void Deliver(byte[] message)
        {
            _messages.Enqueue(message);
            _script.AddRange(message);
        }

        public void Connect(string address) => _connected = false;

        public void Disconnect() => _messages.Clear();

        public void Send(ReadOnlySpan<byte> message, bool reliable)
        {
        }

        public int Poll(byte[] buffer, out int value)
        {
            NowMilliseconds += 5;
            value = 0;
            if (!_connected)
            {
                _connected = true;
                return TransportEvent.Connected;
            }

            if (!_messages.TryDequeue(out var message))
            {
                return TransportEvent.None;
            }

            message.CopyTo(buffer, 0);
            value = message.Length;
            return TransportEvent.Data;
        }
    }
}
