using Pebblerush.Engine;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    private readonly CallDispatcher _calls = new();
    private readonly NameTable _names = new();
    private readonly ArgumentArrays _argumentArrays = new();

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

    private void OnCallReceived(ref PacketReader reader, int sender)
    {
        var sentAt = reader.ReadInt32();
        var viewId = (int)reader.ReadVarUInt();
        var methodName = _names.Read(ref reader);
        var arguments = ValueCodec.ReadArguments(ref reader, _argumentArrays);
        var player = CurrentRoom?.GetPlayer(sender);
        if (FindView(viewId) is not { } view)
        {
            // The arguments are kept by whoever takes them now, so their array is not given back.
            if (ViewlessReceiver is { } receiver)
            {
                receiver.OnCall(viewId, methodName, arguments, new MessageInfo(player, sender, sentAt, null));
                return;
            }

            HoldCall(viewId, methodName, arguments, new MessageInfo(player, sender, sentAt, null));
            return;
        }

        try
        {
            InvokeCall(view, methodName, arguments, new MessageInfo(player, sender, sentAt, view));
        }
        finally
        {
            // The handlers got the values, not this array (each method copies them into its own).
            _argumentArrays.Return(arguments);
        }
    }

    /// <summary>Runs a call on every component of the view's object that has a marked method accepting the arguments.</summary>
    private void InvokeCall(NetworkView view, string methodName, object?[] arguments, MessageInfo info) =>
        _calls.Invoke(view, methodName, arguments, info);
}
