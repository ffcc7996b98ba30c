namespace Pebblerush.Realtime.Server.Transport;

/// <summary>Sees every data message an in-memory network carries, as it is sent (before loss), for traffic figures.</summary>
public interface INetworkTap
{
    /// <summary>A message of <paramref name="peerId"/>'s link, toward the server or from it.</summary>
    void Sent(int peerId, bool toServer, ReadOnlySpan<byte> message, bool reliable);
}
