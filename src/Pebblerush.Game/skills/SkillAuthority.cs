using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The owner test of the skills' and cores' phase calls, with refusals counted per type and call.</summary>
public static class SkillAuthority
{
    /// <summary>
    /// Whether a received call may act: its server-stamped sender decides for <paramref name="view"/> (its owner, or
    /// the master for a room-owned view). A refusal is counted under <paramref name="receiver"/>'s type and the call.
    /// </summary>
    public static bool IsFromDecider(NetworkView view, in MessageInfo info, object receiver, string call)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(receiver);
        if (ViewAuthority.IsDecidedBy(view, info.SenderActorNumber))
        {
            return true;
        }

        view.Client.Refusals.Count(RefusalCause.CallOn(receiver.GetType(), call), ViewAuthority.NonOwner);
        return false;
    }
}
