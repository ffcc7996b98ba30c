/*
 * Connects raw peers to the server over the in-memory transport, so that messages no real client
 * would send, or none at all, reach its authentication step. BarePeer records the connection
 * events and the server's answer, and the tests compare these after running the world for a set
 * time. An authenticated client serves as the counterpart that must stay connected.
 */
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Realtime.Transport;
using Pebblerush.Realtime.Wire;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Server.Tests;

/// <summary>Peers that speak no client's protocol: silent ones and ones whose authentication is cut short.</summary>
public class AuthenticationTimeoutTests
{
    /// <summary>
    /// Taken from the server's default, so the tests follow when that changes.
    /// </summary>
    private const int Timeout = ServerSettings.DefaultAuthenticationTimeoutMilliseconds;

    [Fact]
    public void SilentPeer_IsDroppedOnceItsTimeIsUp()
    {
        var world = new RealtimeWorld();
        var silent = new BarePeer(world);
        silent.Connect();

        // Stops 100 ms short of the limit, where the peer must still be connected; the 200 ms that
        // follow cross it.
        world.Run(Timeout - 100);
        Assert.True(silent.IsConnected);
        world.Run(200);

        // The result is nullable and a null fails this assertion, so the server must have sent its
        // refusal before the drop.
        Assert.False(silent.AuthResult);
        Assert.True(silent.WasDropped);
    }

    [Fact]
    public void AuthenticatedClient_StaysPastTheTimeout()
    {
        var world = new RealtimeWorld();
        var client = world.Connected("a");

        world.Run(Timeout * 2);

        Assert.Equal(ClientState.OnMaster, client.State);
    }

    [Theory]
    [InlineData("code only", new byte[] { (byte)RequestCode.Authenticate })]
    [InlineData("cut inside the app id", new byte[] { (byte)RequestCode.Authenticate, 10, (byte)'a' })]
    [InlineData("empty", new byte[0])]
    public void TruncatedAuthentication_IsRefused(string label, byte[] message)
    {
        var world = new RealtimeWorld();
        var peer = new BarePeer(world);
        peer.Connect();

        peer.Send(message);
        world.Run(200);

        Assert.False(peer.AuthResult, label);
        Assert.True(peer.WasDropped, label);
    }

    /// <summary>A connection straight on the in-memory transport that records what the server answers.</summary>
    private sealed class BarePeer(RealtimeWorld world)
    {
        private readonly InMemoryClientTransport _transport = world.Network.CreateClient();
        private readonly byte[] _buffer = new byte[ProtocolLimits.MaxMessageSize];

        private bool _connected;
        /// <summary>
        /// Stays true once set. It tells a lost connection from one that never came up, as both
        /// leave _connected false.
        /// </summary>
        private bool _dropped;
        private bool? _authResult;

        /// <summary>
        /// Each of these properties drains the waiting events first, so a read reflects what has
        /// arrived up to now.
        /// </summary>
        public bool IsConnected => Poll()._connected;

        public bool WasDropped => Poll()._dropped;

        /// <summary>The success flag of the server's authentication answer; null before one arrived.</summary>
        public bool? AuthResult => Poll()._authResult;

        public void Connect()
        {
            _transport.Connect("server");
            // The connection is completed only by running the world, and each check of the
            // condition polls the transport.
            world.RunUntil(() => IsConnected);
        }

        public void Send(byte[] message) => _transport.Send(message, reliable: true);

        /// <summary>
        /// Handles the waiting events until none is left and returns this peer, so a property can
        /// read a field straight from the call.
        /// </summary>
        private BarePeer Poll()
        {
            int kind;
            while ((kind = _transport.Poll(_buffer, out var value)) != TransportEvent.None)
            {
                switch (kind)
                {
                    case TransportEvent.Connected:
                        _connected = true;
                        break;
                    case TransportEvent.Disconnected:
                        _connected = false;
                        _dropped = true;
                        break;
                    // Only the authentication answer is kept; other messages match no case and are
                    // discarded.
                    case TransportEvent.Data when _buffer[0] == (byte)ServerCode.AuthResult:
                        // For data the value is the message length, code byte included, so the
                        // payload starts at 1 and is one byte shorter.
                        _authResult = new PacketReader(_buffer.AsSpan(1, value - 1)).ReadBool();
                        break;
                }
            }

            return this;
        }
    }
}
