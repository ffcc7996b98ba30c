/*
 * Checks the in-memory network that carries messages between clients and a server under set
 * latency, jitter and loss. Connected links one client to an EchoServer, which notes the network
 * time of each arrival and sends the message back. The tests move time on by calling Update with
 * explicit milliseconds, so deliveries depend on the seed and those calls and not on the real
 * clock. Client-side results are fetched with Poll, one event per call.
 */
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Realtime.Transport;

namespace Pebblerush.Realtime.Server.Tests.Transport;

public class InMemoryNetworkTests
{
    private sealed class EchoServer : IServerHandler
    {
        /// <summary>
        /// Must be set before the first callback, as the handlers use it without a null check.
        /// </summary>
        public InMemoryNetwork? Network { get; set; }

        /// <summary>
        /// Value is the first byte of a message, or 255 for a disconnect, so a test should not send
        /// 255 as data.
        /// </summary>
        public List<(long Time, byte Value)> Received { get; } = [];

        public void OnPeerConnected(int peerId)
        {
        }

        public void OnPeerDisconnected(int peerId) => Received.Add((Network!.NowMilliseconds, 255));

        public void OnPeerMessage(int peerId, ReadOnlySpan<byte> message, bool reliable)
        {
            // The span is only valid during the call, so just its first byte is kept. An empty
            // message would throw here.
            Received.Add((Network!.NowMilliseconds, message[0]));
            ((IServerLink)Network).Send(peerId, message, reliable);
        }
    }

    /// <summary>
    /// Steps through enough milliseconds for the connection to complete, then leaves the clock
    /// there: latency 20 with jitter 10 runs from 0 to 4 * 30 + 2 = 122. Tests therefore count from
    /// NowMilliseconds and not from zero.
    /// </summary>
    private static (InMemoryNetwork Network, EchoServer Server, InMemoryClientTransport Client) Connected(LinkConditions conditions, int seed = 3)
    {
        var network = new InMemoryNetwork(seed);
        var server = new EchoServer { Network = network };
        network.Bind(server);
        var client = network.CreateClient(conditions);
        client.Connect("mem");
        for (var t = 0; t <= 4 * (conditions.LatencyMs + conditions.JitterMs) + 2; t++)
        {
            network.Update(t);
        }

        // This also takes the Connected event off the queue, so later polls start with what the
        // test causes.
        Assert.Equal(TransportEvent.Connected, client.Poll(new byte[16], out _));
        return (network, server, client);
    }

    private static List<byte> Drain(InMemoryClientTransport client)
    {
        var buffer = new byte[16];
        var values = new List<byte>();
        // The first event that is not data ends the loop and is itself used up.
        while (client.Poll(buffer, out _) == TransportEvent.Data)
        {
            values.Add(buffer[0]);
        }

        return values;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(120)]
    public void Message_ArrivesAfterTheLatency(int latency)
    {
        var (network, server, client) = Connected(new LinkConditions(latency, 0, 0));
        var start = network.NowMilliseconds;

        client.Send([7], reliable: true);
        // With no latency there is no earlier moment at which the message could still be under
        // way.
        if (latency > 0)
        {
            network.Update(start + latency - 1);
            Assert.Empty(server.Received);
        }

        network.Update(start + latency);
        Assert.Equal([(start + latency, (byte)7)], server.Received);
        // The echo needs the latency a second time: at 40 ms the server has the message at start +
        // 40 and the client gets it back at start + 80.
        network.Update(start + (2 * latency));
        Assert.Equal([7], Drain(client));
    }

    [Fact]
    public void Loss_DropsUnreliableButResendsReliableInOrder()
    {
        var (network, server, client) = Connected(new LinkConditions(20, 10, 0.3));
        var start = network.NowMilliseconds;
        for (byte i = 0; i < 100; i++)
        {
            // Even values go reliably and odd ones do not, so the parity of a received byte tells
            // how it was sent.
            client.Send([i], reliable: i % 2 == 0);
        }

        for (var t = start; t < start + 5000; t += 5)
        {
            network.Update(t);
        }

        var reliable = server.Received.Where(r => r.Value % 2 == 0).Select(r => r.Value).ToList();
        var unreliable = server.Received.Count(r => r.Value % 2 == 1);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => (byte)(i * 2)), reliable);
        // Of 50 unreliable messages with a loss of 0.3, about 35 should arrive; the range leaves
        // room for chance. The reliable ones must arrive complete and in order, 0 to 98.
        Assert.InRange(unreliable, 20, 45);
        Assert.True(network.LostMessages > 0);
    }

    [Fact]
    public void SameSeed_GivesTheSameDeliveries()
    {
        // Each run builds a new network, and the returned list holds times as well as values, so
        // equal lists mean the same losses and the same delays.
        List<(long, byte)> Run(int seed)
        {
            var (network, server, client) = Connected(new LinkConditions(30, 25, 0.2), seed);
            var start = network.NowMilliseconds;
            for (byte i = 0; i < 60; i++)
            {
                client.Send([i], reliable: false);
                network.Update(start + i);
            }

            network.Update(start + 1000);
            return server.Received;
        }

        Assert.Equal(Run(11), Run(11));
        Assert.NotEqual(Run(11), Run(12));
    }

    [Fact]
    public void ClientDisconnect_DropsWhatWasInFlight()
    {
        var (network, server, client) = Connected(new LinkConditions(50, 0, 0));
        var start = network.NowMilliseconds;

        client.Send([1], reliable: true);
        client.Disconnect();
        network.Update(start + 200);

        // The disconnect is noted at start + 50 although Update jumped to start + 200, so
        // callbacks see the time their delivery was due. The reliable message sent before it never
        // arrives.
        Assert.Equal([(start + 50, (byte)255)], server.Received);
        // A client that disconnects itself gets no event for it.
        Assert.Equal(TransportEvent.None, client.Poll(new byte[4], out _));
    }

    [Fact]
    public void ServerDisconnect_ReachesTheClient()
    {
        var (network, _, client) = Connected(new LinkConditions(10, 0, 0));

        ((IServerLink)network).Disconnect(client.PeerId);
        // Closing from the server side takes the link's 10 ms to reach the client.
        network.Update(network.NowMilliseconds + 10);

        Assert.Equal(TransportEvent.Disconnected, client.Poll(new byte[4], out var reason));
        Assert.Equal(TransportDisconnectReason.ClosedByServer, reason);
    }

    [Fact]
    public void NoServer_FailsToConnect()
    {
        var network = new InMemoryNetwork();
        var client = network.CreateClient(new LinkConditions(10, 0, 0));

        // No server was bound. The call itself does not fail; the failure comes later through
        // Poll, as a Disconnected event with its own reason.
        client.Connect("mem");
        network.Update(100);

        Assert.Equal(TransportEvent.Disconnected, client.Poll(new byte[4], out var reason));
        Assert.Equal(TransportDisconnectReason.ConnectFailed, reason);
    }
}
