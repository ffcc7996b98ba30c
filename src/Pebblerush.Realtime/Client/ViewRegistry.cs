using System.Globalization;
using Pebblerush.Engine;

namespace Pebblerush.Realtime;

/// <summary>
/// The views a client knows, by view id. An id belongs to one live view; a destroyed view's id can be taken
/// again, and a view renumbered after it registered leaves its old id when it registers under the new one.
/// </summary>
internal sealed class ViewRegistry
{
    private readonly Dictionary<int, NetworkView> _views = [];
    private readonly List<NetworkView> _owned = [];
    private int _version;
    private (int Version, bool InRoom, int Actor, int Master) _ownedFor = (-1, false, 0, 0);

    public int Count => _views.Count;

    /// <summary>The live view registered under that id, or null.</summary>
    public NetworkView? Find(int viewId) => _views.TryGetValue(viewId, out var view) && view.IsAlive() ? view : null;

    /// <summary>Registers a view under its id; false (with an error logged) when the id is 0 or held by another live view.</summary>
    public bool Register(NetworkView view)
    {
        if (view.ViewId <= 0)
        {
            Log.Error("Realtime: a view needs an id above 0 to register");
            return false;
        }

        if (_views.TryGetValue(view.ViewId, out var held) && held != view && held.IsAlive())
        {
            Log.Error("Realtime: view id " + view.ViewId.ToString(CultureInfo.InvariantCulture) + " is taken by " + held.Name);
            return false;
        }

        Unregister(view);
        _views[view.ViewId] = view;
        view.RegisteredId = view.ViewId;
        _version++;
        return true;
    }

    public void Unregister(NetworkView view)
    {
        if (view.RegisteredId != 0 && _views.TryGetValue(view.RegisteredId, out var held) && held == view)
        {
            _views.Remove(view.RegisteredId);
            _version++;
        }

        view.RegisteredId = 0;
    }

    /// <summary>Hands every live view of <paramref name="actor"/> to <paramref name="newOwner"/>.</summary>
    public void TransferOwnership(int actor, int newOwner)
    {
        foreach (var view in _views.Values)
        {
            if (view.OwnerActorNumber == actor && view.IsAlive())
            {
                view.OwnerActorNumber = newOwner;
            }
        }
    }

    /// <summary>An owner or a view's client changed.</summary>
    public void NoteChange() => _version++;

    /// <summary>
    /// The registered views that stream and that <paramref name="client"/> owns (and any that answer to another client),
    /// in registry order, in a reused list, for the serialisation tick, which would otherwise walk every view each tick
    /// to find the few it streams (most of a character's views are its skills' and never stream). Looked for again
    /// only after a registration, an owner or synchronisation change or a change of the client's actor, room or
    /// master; a caller still checks each view, as a view may have changed since.
    /// </summary>
    public List<NetworkView> Owned(RealtimeClient client)
    {
        var key = (_version, client.InRoom, client.LocalPlayer.ActorNumber, client.CurrentRoom?.MasterClientId ?? 0);
        if (key != _ownedFor)
        {
            _ownedFor = key;
            _owned.Clear();
            foreach (var view in _views.Values)
            {
                if (view.Synchronization != ViewSynchronization.Off && (!ReferenceEquals(view.Client, client) || view.IsMine))
                {
                    _owned.Add(view);
                }
            }
        }

        return _owned;
    }
}
