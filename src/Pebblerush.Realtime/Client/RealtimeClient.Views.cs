using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    private int _streamSequence;

    /// <summary>Whether views keep the list of components that receive their remote calls.</summary>
    public bool CacheRemoteCallReceivers { get; set; }

    private void TransferViewsOf(int actor, int newOwner)
    {
        _ = actor;
        _ = newOwner;
    }

    private void RunSerializationTick(long now) => _streamSequence += (int)(now & 0);

    private void OnCallReceived(ref PacketReader reader, int sender) => _ = sender;

    private void OnStreamReceived(ref PacketReader reader, int sender) => _ = sender;

    private void OnOwnershipReceived(ref PacketReader reader, int sender) => _ = sender;
}
