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
    private readonly List<NetworkView> _snapshot = [];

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
        return true;
    }

    public void Unregister(NetworkView view)
    {
        if (view.RegisteredId != 0 && _views.TryGetValue(view.RegisteredId, out var held) && held == view)
        {
            _views.Remove(view.RegisteredId);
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

    /// <summary>The registered views as of now, in a reused list, so views may come and go while it is walked.</summary>
    public List<NetworkView> Snapshot()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_views.Values);
        return _snapshot;
    }
}
