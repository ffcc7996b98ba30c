using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The check shared by every first-come claim that names its participant in the payload (props, items, coins): the
/// claim counts only when the server-stamped sender decides for that participant's character (its own client, the
/// master for a bot), so no client can claim for someone else. Unknown ids and forged senders are refused and counted.
/// </summary>
public static class PuppetClaim
{
    /// <summary>A claim naming a participant id this client does not know.</summary>
    public static readonly RefusalCause UnknownParticipant = new("for an unknown participant");

    /// <summary>A claim for a participant whose character the sender does not decide for.</summary>
    public static readonly RefusalCause OtherClientsParticipant = new("for another client's participant");

    /// <summary>The participant the claim names, or null when the id is unknown or the sender may not claim for it.</summary>
    public static PlayerInfo? Claimant(NetworkView view, int puppetId, in MessageInfo info, string call)
    {
        ArgumentNullException.ThrowIfNull(view);
        var puppet = PlayerInfo.Find(puppetId);
        if (puppet is null)
        {
            view.Client.Refusals.Count(call, UnknownParticipant);
            return null;
        }

        if (!IsDecidedBy(view.Client, puppet, info.SenderActorNumber))
        {
            view.Client.Refusals.Count(call, OtherClientsParticipant);
            return null;
        }

        return puppet;
    }

    /// <summary>Whether the actor decides for the participant's character.</summary>
    public static bool IsDecidedBy(RealtimeClient client, PlayerInfo puppet, int actorNumber)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(puppet);
        if (puppet.CharCore?.View is { } characterView)
        {
            return ViewAuthority.IsDecidedBy(characterView, actorNumber);
        }

        // No character yet (or a fixture without one): a human claims for itself, the master for a bot.
        if (!puppet.IsAI)
        {
            return puppet.ActorNr == actorNumber;
        }

        return client.CurrentRoom is { } room ? room.MasterClientId == actorNumber : actorNumber == client.LocalPlayer.ActorNumber;
    }
}
