using LiteNetLib;

namespace Pebblerush.Realtime.Transport;

/// <summary>Picks LiteNetLib's delivery for a message of ours.</summary>
public static class UdpDelivery
{
    /// <summary>
    /// Reliable messages go ordered; unreliable ones go as single datagrams, except one too large for a datagram,
    /// which LiteNetLib would refuse: it goes reliable instead (receivers drop stale stream updates anyway).
    /// </summary>
    public static DeliveryMethod For(NetPeer peer, int length, bool reliable)
    {
        ArgumentNullException.ThrowIfNull(peer);
        return reliable || length > peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable) ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable;
    }
}
