using System.Reflection;
using Pebblerush.Engine;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    private readonly Dictionary<int, NetworkView> _views = [];
    private readonly List<NetworkView> _viewScratch = [];
    private readonly List<List<Component>> _receiverLists = [];
    private readonly NameTable _names = new();
    private int _callDepth;
    private int _streamSequence;

    /// <summary>Whether views keep the list of components that receive their remote calls.</summary>
    public bool CacheRemoteCallReceivers { get; set; }

    /// <summary>Views registered with this client.</summary>
    public int ViewCount => _views.Count;

    /// <summary>The registered view with that id, or null.</summary>
    public NetworkView? FindView(int viewId) => _views.TryGetValue(viewId, out var view) && view.IsAlive() ? view : null;

    /// <summary>Registers a view under its id; false (with an error logged) when the id is 0 or held by another live view.</summary>
    public bool RegisterView(NetworkView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.ViewId <= 0)
        {
            Log.Error("Realtime: a view needs an id above 0 to register");
            return false;
        }

        if (_views.TryGetValue(view.ViewId, out var held) && held != view && held.IsAlive())
        {
            Log.Error("Realtime: view id " + view.ViewId.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is taken by " + held.Name);
            return false;
        }

        // A view renumbered after it registered (a template's id replaced by the match's) leaves its old id.
        UnregisterView(view);
        view.Client = this;
        _views[view.ViewId] = view;
        view.RegisteredId = view.ViewId;
        DeliverPendingCalls(view);
        return true;
    }

    public void UnregisterView(NetworkView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.RegisteredId != 0 && _views.TryGetValue(view.RegisteredId, out var held) && held == view)
        {
            _views.Remove(view.RegisteredId);
        }

        view.RegisteredId = 0;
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

    internal bool SendCall(NetworkView view, string methodName, CallTarget? target, int targetActor, object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        arguments ??= [null];
        if (!InRoom)
        {
            Log.Warning("Realtime: call " + methodName + " outside a room is dropped");
            return false;
        }

        var local = LocalPlayer.ActorNumber;
        var runHere = target switch
        {
            CallTarget.All or CallTarget.AllBuffered => true,
            CallTarget.MasterClient => IsMasterClient,
            null => targetActor == local,
            CallTarget.AllViaServer or CallTarget.AllBufferedViaServer => OfflineMode,
            _ => false,
        };
        if (runHere)
        {
            InvokeCall(view, methodName, arguments, new MessageInfo(LocalPlayer, local, ServerTimestamp, view));
        }

        if (OfflineMode)
        {
            return true;
        }

        var (route, actor) = CallRoute(target, targetActor);
        if (runHere && route is RouteTarget.MasterClient or RouteTarget.Player)
        {
            return true;
        }

        WriteCall(view.ViewId, methodName, route, actor, arguments);
        return true;
    }

    private static (RouteTarget Route, int Actor) CallRoute(CallTarget? target, int targetActor) => target switch
    {
        CallTarget.All or CallTarget.Others => (RouteTarget.Others, 0),
        CallTarget.AllBuffered or CallTarget.OthersBuffered => (RouteTarget.Others | RouteTarget.Buffered, 0),
        CallTarget.MasterClient => (RouteTarget.MasterClient, 0),
        CallTarget.AllViaServer => (RouteTarget.All, 0),
        CallTarget.AllBufferedViaServer => (RouteTarget.All | RouteTarget.Buffered, 0),
        _ => (RouteTarget.Player, targetActor),
    };

    private void WriteCall(int viewId, string methodName, RouteTarget route, int actor, object?[] arguments)
    {
        var w = BeginRoute(RouteKind.Call, route, actor, reliable: true);
        w.WriteInt32(ServerTimestamp);
        w.WriteVarUInt((uint)viewId);
        w.WriteString(methodName);
        ValueCodec.Write(w, arguments);
        EndMessage();
    }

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

    private void OnCallReceived(ref PacketReader reader, int sender)
    {
        var sentAt = reader.ReadInt32();
        var viewId = (int)reader.ReadVarUInt();
        var methodName = _names.Read(ref reader);
        var arguments = ValueCodec.ReadObjectArray(ref reader) ?? [];
        var player = CurrentRoom?.GetPlayer(sender);
        if (FindView(viewId) is not { } view)
        {
            if (ViewlessReceiver is { } receiver)
            {
                receiver.OnCall(viewId, methodName, arguments, new MessageInfo(player, sender, sentAt, null));
                return;
            }

            HoldCall(viewId, methodName, arguments, new MessageInfo(player, sender, sentAt, null));
            return;
        }

        InvokeCall(view, methodName, arguments, new MessageInfo(player, sender, sentAt, view));
    }

    /// <summary>Runs a call on every component of the view's object that has a marked method accepting the arguments.</summary>
    private void InvokeCall(NetworkView view, string methodName, object?[] arguments, MessageInfo info)
    {
        if (!view.IsAlive())
        {
            return;
        }

        // A handler may send a call to all, which runs here at once: each nesting level has its own list.
        if (_receiverLists.Count <= _callDepth)
        {
            _receiverLists.Add([]);
        }

        var receivers = view.Receivers(_receiverLists[_callDepth]);
        _callDepth++;
        try
        {
            InvokeOn(view, receivers, methodName, arguments, info);
        }
        finally
        {
            _callDepth--;
        }
    }

    private static void InvokeOn(NetworkView view, IReadOnlyList<Component> receivers, string methodName, object?[] arguments, MessageInfo info)
    {
        var invoked = false;
        var named = false;
        for (var i = 0; i < receivers.Count; i++)
        {
            var component = receivers[i];
            if (!component.IsAlive())
            {
                continue;
            }

            var method = RemoteCallTable.For(component.GetType()).Find(methodName, arguments, out var hasName);
            named |= hasName;
            if (method is null)
            {
                continue;
            }

            invoked = true;
            try
            {
                method.Invoke(component, arguments, info);
            }
            catch (TargetInvocationException exception) when (exception.InnerException is not null)
            {
                Log.Exception(exception.InnerException);
            }
        }

        if (!invoked)
        {
            Log.Error("Realtime: call " + methodName + " on view " + view.ViewId.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + (named ? " has no overload for its " + arguments.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " arguments" : " reaches no method marked as a remote call")
                + "; dropped");
        }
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
                Refusals.Count("ownership change from a non-owner");
            }
        }
        else
        {
            Log.Warning("Realtime: ownership of unknown view " + viewId.ToString(System.Globalization.CultureInfo.InvariantCulture) + " from actor " + sender.ToString(System.Globalization.CultureInfo.InvariantCulture) + " dropped");
        }
    }

    private void TransferViewsOf(int actor, int newOwner)
    {
        foreach (var view in _views.Values)
        {
            if (view.OwnerActorNumber == actor && view.IsAlive())
            {
                view.OwnerActorNumber = newOwner;
            }
        }
    }

}
