namespace Pebblerush.Realtime;

/// <summary>
/// The one check of who may change a networked object: the server-stamped sender of a message must own the
/// object's view, or be the master client when the room owns it (owner 0). Handlers of calls and events that change
/// an object ask here and drop what is refused; the refusal is counted on the view's client.
/// </summary>
public static class ViewAuthority
{
    /// <summary>Whether the actor decides for the view: its owner, or the master for a room-owned view.</summary>
    public static bool IsDecidedBy(NetworkView view, int actorNumber)
    {
        ArgumentNullException.ThrowIfNull(view);
        var owner = view.OwnerActorNumber;
        if (owner != 0)
        {
            return owner == actorNumber;
        }

        return view.Client.CurrentRoom is { } room ? room.MasterClientId == actorNumber : actorNumber == view.Client.LocalPlayer.ActorNumber;
    }

    /// <summary>
    /// True when the message's sender decides for the view; otherwise counts a refusal under
    /// <paramref name="cause"/> (for example the call's name) and returns false.
    /// </summary>
    public static bool IsSentByOwner(this NetworkView view, in MessageInfo info, string cause)
    {
        if (IsDecidedBy(view, info.SenderActorNumber))
        {
            return true;
        }

        view.Client.Refusals.Count(cause, " from a non-owner");
        return false;
    }

    /// <summary>
    /// True when the server-stamped sender of <paramref name="roomEvent"/> is the room's current master client (the
    /// local player outside a room); otherwise counts a refusal under <paramref name="cause"/> and returns false.
    /// </summary>
    public static bool IsSentByMaster(this RealtimeClient client, in RoomEvent roomEvent, string cause)
    {
        ArgumentNullException.ThrowIfNull(client);
        var master = client.CurrentRoom?.MasterClientId ?? client.LocalPlayer.ActorNumber;
        if (roomEvent.SenderActorNumber == master)
        {
            return true;
        }

        client.Refusals.Count(cause, " from a non-master");
        return false;
    }
}
