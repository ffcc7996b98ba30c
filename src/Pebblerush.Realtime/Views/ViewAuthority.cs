namespace Pebblerush.Realtime;

/// <summary>
/// The one check of who may change a networked object: the server-stamped sender of a message must own the
/// object's view, or be the master client when the room owns it (owner 0). Handlers of calls and events that change
/// an object ask here and drop what is refused; the refusal is counted on the view's client.
/// </summary>
public static class ViewAuthority
{
    /// <summary>A call or event that changes an object, sent by a client that does not decide for it.</summary>
    public static readonly RefusalCause NonOwner = new("from a non-owner");

    /// <summary>An event that only the master may send, sent by another client.</summary>
    public static readonly RefusalCause NonMaster = new("from a non-master");

    /// <summary>Whether the actor decides for the view: its owner, or the master for a room-owned view.</summary>
    public static bool IsDecidedBy(NetworkView view, int actorNumber)
    {
        ArgumentNullException.ThrowIfNull(view);
        return IsDecidedBy(view.Client, view.OwnerActorNumber, actorNumber);
    }

    /// <summary>
    /// Whether the actor decides for a view of <paramref name="client"/> while <paramref name="ownerActorNumber"/>
    /// owns it: that owner, or the master when the room owns it (owner 0). Also asked of an owner the view had before.
    /// </summary>
    public static bool IsDecidedBy(RealtimeClient client, int ownerActorNumber, int actorNumber)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (ownerActorNumber != 0)
        {
            return ownerActorNumber == actorNumber;
        }

        return client.CurrentRoom is { } room ? room.MasterClientId == actorNumber : actorNumber == client.LocalPlayer.ActorNumber;
    }

    /// <summary>
    /// True when the message's sender decides for the view; otherwise counts a <see cref="NonOwner"/> refusal of
    /// <paramref name="subject"/> (the call's name) and returns false.
    /// </summary>
    public static bool IsSentByOwner(this NetworkView view, in MessageInfo info, string subject)
    {
        if (IsDecidedBy(view, info.SenderActorNumber))
        {
            return true;
        }

        view.Client.Refusals.Count(subject, NonOwner);
        return false;
    }

    /// <summary>
    /// True when the server-stamped sender of <paramref name="roomEvent"/> is the room's current master client (the
    /// local player outside a room); otherwise counts a <see cref="NonMaster"/> refusal of <paramref name="subject"/>
    /// (the event) and returns false.
    /// </summary>
    public static bool IsSentByMaster(this RealtimeClient client, in RoomEvent roomEvent, string subject)
    {
        ArgumentNullException.ThrowIfNull(client);
        var master = client.CurrentRoom?.MasterClientId ?? client.LocalPlayer.ActorNumber;
        if (roomEvent.SenderActorNumber == master)
        {
            return true;
        }

        client.Refusals.Count(subject, NonMaster);
        return false;
    }
}
