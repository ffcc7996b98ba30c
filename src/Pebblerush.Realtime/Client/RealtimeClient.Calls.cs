using Pebblerush.Engine;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    /// <summary>A call by a name that has remote-call methods, none of which takes its arguments.</summary>
    public static readonly RefusalCause CallWithoutOverload = new("call without a matching overload");

    /// <summary>A call by a name that no remote-call method of the view's components has.</summary>
    public static readonly RefusalCause CallToNoMethod = new("call to no remote-call method");

    private readonly CallDispatcher _calls = new();
    private readonly NameTable _names = new();
    private readonly ArgumentFrames _argumentFrames = new();

    internal bool SendCall(NetworkView view, string methodName, CallTarget? target, int targetActor, object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        arguments ??= [null];
        if (!CanCall(methodName))
        {
            return false;
        }

        var runHere = RunsHere(target, targetActor);
        if (runHere)
        {
            InvokeCall(view, methodName, arguments, new MessageInfo(LocalPlayer, LocalPlayer.ActorNumber, ServerTimestamp, view));
        }

        if (Sends(runHere, target, targetActor, out var route, out var actor))
        {
            WriteCall(view.ViewId, methodName, route, actor, arguments);
        }

        return true;
    }

    /// <summary>
    /// The same as the call with an object array, for arguments of their own types: they are written without boxing,
    /// and put in kept boxes (see <see cref="ArgumentFrame"/>) only when the call runs here too.
    /// </summary>
    internal bool SendCall<TArguments>(NetworkView view, string methodName, CallTarget? target, int targetActor, TArguments arguments)
        where TArguments : struct, ICallArguments
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (!CanCall(methodName))
        {
            return false;
        }

        var runHere = RunsHere(target, targetActor);
        if (runHere)
        {
            var frame = _argumentFrames.Rent(arguments.Count);
            try
            {
                arguments.CopyTo(frame);
                InvokeCall(view, methodName, frame.Values, new MessageInfo(LocalPlayer, LocalPlayer.ActorNumber, ServerTimestamp, view));
            }
            finally
            {
                _argumentFrames.Return(frame);
            }
        }

        if (Sends(runHere, target, targetActor, out var route, out var actor))
        {
            arguments.WriteTo(WriteCallHeader(view.ViewId, methodName, route, actor));
            EndMessage();
        }

        return true;
    }

    private bool CanCall(string methodName)
    {
        if (InRoom)
        {
            return true;
        }

        Log.Warning("Realtime: call " + methodName + " outside a room is dropped");
        return false;
    }

    private bool RunsHere(CallTarget? target, int targetActor) => target switch
    {
        CallTarget.All or CallTarget.AllBuffered => true,
        CallTarget.MasterClient => IsMasterClient,
        null => targetActor == LocalPlayer.ActorNumber,
        CallTarget.AllViaServer or CallTarget.AllBufferedViaServer => OfflineMode,
        _ => false,
    };

    /// <summary>Whether the call also goes on the wire (not offline, and not already run by its only receiver), and where.</summary>
    private bool Sends(bool ranHere, CallTarget? target, int targetActor, out RouteTarget route, out int actor)
    {
        (route, actor) = CallRoute(target, targetActor);
        return !OfflineMode && !(ranHere && route is RouteTarget.MasterClient or RouteTarget.Player);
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
        ValueCodec.Write(WriteCallHeader(viewId, methodName, route, actor), arguments);
        EndMessage();
    }

    private PacketWriter WriteCallHeader(int viewId, string methodName, RouteTarget route, int actor)
    {
        var w = BeginRoute(RouteKind.Call, route, actor, reliable: true);
        w.WriteInt32(ServerTimestamp);
        w.WriteVarUInt((uint)viewId);
        w.WriteString(methodName);
        return w;
    }

    private void OnCallReceived(ref PacketReader reader, int sender)
    {
        var sentAt = reader.ReadInt32();
        var viewId = (int)reader.ReadVarUInt();
        var methodName = _names.Read(ref reader);
        var player = CurrentRoom?.GetPlayer(sender);
        if (FindView(viewId) is not { } view)
        {
            // Whoever takes the call now keeps its arguments, so they get an array and boxes of their own.
            var kept = ValueCodec.ReadKeptArguments(ref reader);
            if (ViewlessReceiver is { } receiver)
            {
                receiver.OnCall(viewId, methodName, kept, new MessageInfo(player, sender, sentAt, null));
                return;
            }

            HoldCall(viewId, methodName, kept, new MessageInfo(player, sender, sentAt, null));
            return;
        }

        var frame = ValueCodec.ReadArguments(ref reader, _argumentFrames);
        try
        {
            InvokeCall(view, methodName, frame.Values, new MessageInfo(player, sender, sentAt, view));
        }
        finally
        {
            // The handlers got the values unboxed or copied, never this frame (each method copies them into its own array);
            // an int-array parameter had the kept array until it returned.
            _argumentFrames.Return(frame);
        }
    }

    /// <summary>Runs a call on every component of the view's object that has a marked method accepting the arguments.</summary>
    private void InvokeCall(NetworkView view, string methodName, object?[] arguments, MessageInfo info) =>
        _calls.Invoke(view, methodName, arguments, info);
}
