/*
 * Takes in messages that other players sent through the room and hands each to the handler for its
 * kind. OnRouted reads the kind and sender, then leaves the rest of the reader to that handler, so
 * each must read its body in the order it was written. DeliverEvent is also the end of the offline
 * loopback in RaiseEvent.
 */
using Pebblerush.Engine;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    private void OnRouted(ref PacketReader reader)
    {
        var kind = (RouteKind)reader.ReadByte();
        var sender = (int)reader.ReadVarUInt();
        // Messages that arrive outside a room are dropped with their body unread.
        if (!InRoom)
        {
            return;
        }

        // Calls name their own sites, by method.
        var mark = AllocationSites.Mark();
        switch (kind)
        {
            case RouteKind.Event:
                {
                    var code = reader.ReadByte();
                    var sentAt = reader.ReadInt32();
                    var content = ValueCodec.Read(ref reader);
                    DeliverEvent(new RoomEvent(code, content, sender, sentAt));
                    AllocationSites.Note("received room event", null, mark);
                    break;
                }

            case RouteKind.Call:
                OnCallReceived(ref reader, sender);
                break;
            case RouteKind.Stream:
                OnStreamReceived(ref reader, sender);
                AllocationSites.Note("received stream", null, mark);
                break;
            case RouteKind.Ownership:
                OnOwnershipReceived(ref reader, sender);
                AllocationSites.Note("received ownership", null, mark);
                break;
            default:
                // The body's layout depends on the kind, so an unknown one cannot be decoded.
                throw new WireFormatException("unknown route kind");
        }
    }

    /// <summary>
    /// The time noted covers all listeners together, not each one.
    /// </summary>
    private void DeliverEvent(RoomEvent roomEvent)
    {
        var started = LocalTime;
        foreach (var target in _listeners.Snapshot())
        {
            if (target is IEventListener listener)
            {
                listener.OnEvent(roomEvent);
            }
        }

        Traffic.NoteEventCallback(roomEvent.Code, LocalTime - started);
    }
}
