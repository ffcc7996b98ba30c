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
    // A kick box confirms on every physics step it pushes, so a confirmation must not allocate: the argument arrays
    // are rented (the local run of a call to all may confirm again before the outer call is written) and the boxed
    // view ids are kept, as a match has only so many views.
    private const int MaxKeptIds = 4096;
    private static readonly Stack<object?[]> s_arguments = new();
    private static readonly Dictionary<int, object> s_boxedIds = [];

    /// <summary>Sends <paramref name="call"/>(victim view id) on the hit box's view to all clients; nothing without a view.</summary>
    public static void Send(NetworkView? hitBoxView, string call, int victimViewId)
    {
        if (!hitBoxView.IsAlive())
        {
            return;
        }

        var arguments = s_arguments.Count > 0 ? s_arguments.Pop() : new object?[1];
        arguments[0] = Boxed(victimViewId);
        try
        {
            hitBoxView.RPC_Now(call, CallTarget.All, arguments);
        }
        finally
        {
            arguments[0] = null;
            s_arguments.Push(arguments);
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
            hitBoxView.Client.Refusals.Count(call + " naming no view");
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

        hitBoxView.Client.Refusals.Count(call + " naming no view");
        return false;
    }

    /// <summary>Forgets the rented arrays and kept ids.</summary>
    public static void Reset()
    {
        s_arguments.Clear();
        s_boxedIds.Clear();
    }

    private static object Boxed(int id)
    {
        if (s_boxedIds.TryGetValue(id, out var boxed))
        {
            return boxed;
        }

        boxed = id;
        if (s_boxedIds.Count < MaxKeptIds)
        {
            s_boxedIds[id] = boxed;
        }

        return boxed;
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
