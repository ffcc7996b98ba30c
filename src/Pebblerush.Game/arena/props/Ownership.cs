using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// First-come arbitration of who holds a prop. Requests and releases both travel through the server to everyone, so
/// every client applies them in one order: the first request that finds the prop free wins everywhere, and the prop's
/// view moves to a human winner's client on every client at once. A release applied locally before the server had
/// ordered it would let a request judged "free" here be judged "held" elsewhere, so the releasing client waits for
/// its own echo like everyone else.
/// </summary>
public class Ownership : NetworkBehaviour
{
    /// <summary>A release from a client that does not hold the prop.</summary>
    public static readonly RefusalCause ReleaseByNonHolder = new(ReleaseCall + " from a client that does not hold the prop");

    private const string RequestCall = "Request_GetOwnership_RPC";
    private const string ReleaseCall = "Request_ReleaseOwnership_RPC";

    private PlayerInfo? _ownerPuppet;

    // Who decided for the prop's view before a claim last moved it; none before the first move.
    private int _formerViewOwner = -1;

    /// <summary>The participant that holds the prop; null while it is free.</summary>
    public PlayerInfo? OwnerPuppet
    {
        get => _ownerPuppet;
        set => _ownerPuppet = value;
    }

    /// <summary>
    /// Whether the actor decided for the prop's view before a claim last moved it (the master for a room-owned
    /// view): what it sent before it learnt of the move arrives late, in the server's order after the claim.
    /// </summary>
    public bool IsFormerViewOwner(NetworkView view, int actorNumber)
    {
        ArgumentNullException.ThrowIfNull(view);
        return ViewAuthority.IsDecidedBy(view.Client, _formerViewOwner, actorNumber);
    }

    public void Request_GetOwnership(PlayerInfo puppet)
    {
        ArgumentNullException.ThrowIfNull(puppet);
        View?.Call(RequestCall, CallTarget.AllViaServer, (byte)puppet.InGameID);
    }

    public void Request_ReleaseOwnership() => View?.Call(ReleaseCall, CallTarget.AllViaServer);

    [RemoteCall]
    public void Request_GetOwnership_RPC(byte requestPuppetId, MessageInfo info)
    {
        if (View is not { } view || PuppetClaim.Claimant(view, requestPuppetId, info, RequestCall) is not { } puppet)
        {
            return;
        }

        if (_ownerPuppet is null)
        {
            _ownerPuppet = puppet;
            if (!puppet.IsAI && view.OwnerActorNumber != puppet.ActorNr)
            {
                _formerViewOwner = view.OwnerActorNumber;
                view.OwnerActorNumber = puppet.ActorNr;
            }
        }

        if (puppet.CharCore.IsAlive())
        {
            puppet.CharCore.OnResponse_GetOwnership(this);
        }
    }

    [RemoteCall]
    public void Request_ReleaseOwnership_RPC(MessageInfo info)
    {
        if (View is not { } view || _ownerPuppet is not { } holder)
        {
            return;
        }

        if (!PuppetClaim.IsDecidedBy(view.Client, holder, info.SenderActorNumber))
        {
            view.Client.Refusals.Count(ReleaseByNonHolder);
            return;
        }

        _ownerPuppet = null;
        if (holder.CharCore.IsAlive())
        {
            holder.CharCore.OnResponse_ReleaseOwnership();
        }
    }
}
