namespace Pebblerush.Realtime.Server.Transport;

/// <summary>Sees every data message a server link carries, for traffic figures.</summary>
public interface INetworkTap
{
    /// <summary>A message of <paramref name="peerId"/>'s link, toward the server or from it.</summary>
    void Sent(int peerId, bool toServer, ReadOnlySpan<byte> message, bool reliable);
}
