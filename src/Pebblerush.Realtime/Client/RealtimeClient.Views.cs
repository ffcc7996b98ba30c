using Pebblerush.Engine;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    /// <summary>An ownership change sent by a client that does not decide for the view.</summary>
    public static readonly RefusalCause OwnershipFromNonOwner = new("ownership change from a non-owner");

    /// <summary>An ownership change for a view not registered here.</summary>
    public static readonly RefusalCause OwnershipOfUnknownView = new("ownership change of an unknown view");

    private readonly ViewRegistry _views = new();
    private readonly List<Component> _prepareScratch = [];

    /// <summary>Whether views keep the list of components that receive their remote calls.</summary>
    public bool CacheRemoteCallReceivers { get; set; }

    /// <summary>Views registered with this client.</summary>
    public int ViewCount => _views.Count;

    /// <summary>The registered view with that id, or null.</summary>
    public NetworkView? FindView(int viewId) => _views.Find(viewId);

    /// <summary>Registers a view under its id; false (with an error logged) when the id is 0 or held by another live view.</summary>
    public bool RegisterView(NetworkView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (!_views.Register(view))
        {
            return false;
        }

        view.Client = this;
        PrepareCallTables(view);
        DeliverPendingCalls(view);
        return true;
    }

    /// <summary>
    /// Resolves the marked methods of the view's components now, while its object is being made, rather than on
    /// the first call each type receives, which may come in the middle of a match (a first death, a first skill);
    /// their names go into the table calls are read with, so the first call of a kind makes no string either, and
    /// the view makes room to keep them all (its object may have gained components since the view was made).
    /// </summary>
    private void PrepareCallTables(NetworkView view)
    {
        if (!view.IsAlive())
        {
            return;
        }

        _prepareScratch.Clear();
        view.SceneObject.GetComponents(_prepareScratch);
        foreach (var component in _prepareScratch)
        {
            foreach (var name in RemoteCallTable.For(component.GetType()).Names)
            {
                _names.Learn(name);
            }
        }

        view.MakeReceiverRoom(_prepareScratch.Count);
        _prepareScratch.Clear();
    }

    public void UnregisterView(NetworkView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        _views.Unregister(view);
    }

    /// <summary>True when the local player decides for objects of that owner (0 = the room, decided by the master).</summary>
    internal bool IsOwner(int ownerActorNumber)
    {
        if (!InRoom)
        {
            return ownerActorNumber == 0 || ownerActorNumber == LocalPlayer.ActorNumber;
        }

        return ownerActorNumber == LocalPlayer.ActorNumber || (ownerActorNumber == 0 && IsMasterClient);
    }

    /// <summary>A registered view's owner or client changed: the owned views are looked for again.</summary>
    internal void NoteViewChange() => _views.NoteChange();

    internal void SendOwnership(NetworkView view, int actorNumber)
    {
        view.OwnerActorNumber = actorNumber;
        if (!InRoom || OfflineMode)
        {
            return;
        }

        var w = BeginRoute(RouteKind.Ownership, RouteTarget.Others, 0, reliable: true);
        w.WriteVarUInt((uint)view.ViewId);
        w.WriteVarUInt((uint)Math.Max(0, actorNumber));
        EndMessage();
    }

    private void OnOwnershipReceived(ref PacketReader reader, int sender)
    {
        var viewId = (int)reader.ReadVarUInt();
        var owner = (int)reader.ReadVarUInt();
        if (FindView(viewId) is { } view)
        {
            // Only the one who decides for the object may hand it on; anyone else's claim is dropped.
            if (ViewAuthority.IsDecidedBy(view, sender))
            {
                view.OwnerActorNumber = owner;
            }
            else
            {
                Refusals.Count(OwnershipFromNonOwner);
            }
        }
        else if (Refusals.Note(OwnershipOfUnknownView, out var count))
        {
            Log.Warning("Realtime: ownership of unknown view " + viewId.ToString(System.Globalization.CultureInfo.InvariantCulture) + " from actor " + sender.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " dropped (" + count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " so far)");
        }
    }

    private void TransferViewsOf(int actor, int newOwner) => _views.TransferOwnership(actor, newOwner);
}
