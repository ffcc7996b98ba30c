namespace Pebblerush.Realtime.Transport;

/// <summary>
/// The client's only road to the network. Every operation uses base-library types, so a client loaded in
/// its own assembly load context can be bridged by delegates to a network that lives in the default context.
/// </summary>
public interface IRealtimeTransport
{
    /// <summary>The local clock in milliseconds that the client times pings, send intervals and streams by.</summary>
    long NowMilliseconds { get; }

    /// <summary>Starts connecting; the outcome arrives as a <see cref="TransportEvent.Connected"/> or <see cref="TransportEvent.Disconnected"/> event.</summary>
    void Connect(string address);

    /// <summary>Sends one message (at most <see cref="Wire.ProtocolLimits.MaxMessageSize"/> bytes); ignored while not connected.</summary>
    void Send(ReadOnlySpan<byte> message, bool reliable);

    /// <summary>
    /// Takes the next event. Returns <see cref="TransportEvent.None"/> when there is none. For data the message is
    /// copied into <paramref name="buffer"/> and <paramref name="value"/> is its length; for a disconnection
    /// <paramref name="value"/> is a <see cref="TransportDisconnectReason"/> code.
    /// </summary>
    int Poll(byte[] buffer, out int value);

    /// <summary>Closes the connection; what was pending is dropped. No event follows a local disconnect.</summary>
    void Disconnect();
}

/// <summary>Event kinds returned by <see cref="IRealtimeTransport.Poll"/>.</summary>
public static class TransportEvent
{
    public const int None = 0;
    public const int Connected = 1;
    public const int Data = 2;
    public const int Disconnected = 3;
}

/// <summary>Why a transport reported a disconnection.</summary>
public static class TransportDisconnectReason
{
    /// <summary>The server could not be reached.</summary>
    public const int ConnectFailed = 1;

    /// <summary>The server closed the connection.</summary>
    public const int ClosedByServer = 2;

    /// <summary>Nothing arrived for too long.</summary>
    public const int Timeout = 3;
}
