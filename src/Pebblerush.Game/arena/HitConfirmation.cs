using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The confirmed-hit protocol shared by the confirming hit boxes. The client on which a victim accepted sends one
/// call by name on the hit box's own view to all clients, sent at once; every copy of the hit box counts it and
/// raises its listeners, but only while it has a listener.
/// A confirmation is believed only from the client that decides for the victim it names: the victim's owner
/// accepts the hit, so another client's confirmation is either a copy (a victim that accepts everywhere) or forged.
/// </summary>
public static class HitConfirmation
{
    /// <summary>A confirmation naming a victim view this client does not know.</summary>
    public static readonly RefusalCause NamingNoView = new("naming no view");

    // A kick box confirms on every physics step it pushes, so a confirmation must not allocate: the id goes as a
    // typed argument.
    /// <summary>Sends <paramref name="call"/>(victim view id) on the hit box's view to all clients; nothing without a view.</summary>
    public static void Send(NetworkView? hitBoxView, string call, int victimViewId)
    {
        if (!hitBoxView.IsAlive())
        {
            return;
        }

        hitBoxView.RPC_Now(call, CallTarget.All, victimViewId);
    }

    /// <summary>
    /// Sends like <see cref="Send"/>, but only from the client that decides for the victim: the one confirmation
    /// <see cref="IsFromVictimOwner"/> believes. A victim that takes a hit on every client (a vehicle nobody rides)
    /// would otherwise have every other client's honest copy refused everywhere, itself included.
    /// </summary>
    public static void SendFromVictimOwner(NetworkView? hitBoxView, string call, int victimViewId)
    {
        if (hitBoxView.IsAlive() && hitBoxView.Client.FindView(victimViewId) is { } victim
            && ViewAuthority.IsDecidedBy(victim, hitBoxView.Client.LocalPlayer.ActorNumber))
        {
            Send(hitBoxView, call, victimViewId);
        }
    }

    /// <summary>The network view on the victim's own object, or null.</summary>
    public static NetworkView? ViewOf(SceneObject victim) => victim.GetComponent<NetworkView>();

    /// <summary>True when the sender of a confirmation decides for the victim view it names; refusals are counted.</summary>
    public static bool IsFromVictimOwner(NetworkView? hitBoxView, int victimViewId, in MessageInfo info, string call)
    {
        if (!hitBoxView.IsAlive())
        {
            return false;
        }

        var victim = hitBoxView.Client.FindView(victimViewId);
        if (victim is null)
        {
            hitBoxView.Client.Refusals.Count(call, NamingNoView);
            return false;
        }

        return victim.IsSentByOwner(info, call);
    }

    /// <summary>True when the confirmation names a view this client knows; refusals are counted.</summary>
    public static bool NamesAView(NetworkView? hitBoxView, int victimViewId, string call)
    {
        if (!hitBoxView.IsAlive())
        {
            return false;
        }

        if (hitBoxView.Client.FindView(victimViewId) is not null)
        {
            return true;
        }

        hitBoxView.Client.Refusals.Count(call, NamingNoView);
        return false;
    }

    /// <summary>Counts and raises a believed confirmation on one copy of a hit box: nothing while nobody listens.</summary>
    public static void Raise(OnAffectDelegate? listeners, ref int count, int victimViewId)
    {
        if (listeners is null)
        {
            return;
        }

        count++;
        listeners(victimViewId);
    }
}
