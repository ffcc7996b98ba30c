namespace Pebblerush.Realtime.Server;

/// <summary>What the room server needs of a transport: send to a peer and drop a peer.</summary>
public interface IServerLink
{
    /// <summary>Sends one message to a connected peer; ignored for unknown peers.</summary>
    void Send(int peerId, ReadOnlySpan<byte> message, bool reliable);

    /// <summary>Closes a peer's connection; the peer sees a disconnection by the server.</summary>
    void Disconnect(int peerId);
}

/// <summary>What a transport feeds into the room server, on the server's thread.</summary>
public interface IServerHandler
{
    void OnPeerConnected(int peerId);

    void OnPeerMessage(int peerId, ReadOnlySpan<byte> message, bool reliable);

    void OnPeerDisconnected(int peerId);
}
