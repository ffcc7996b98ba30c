using Pebblerush.Engine;

namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    /// <summary>How long a call for a view that is not registered yet waits for it, in milliseconds.</summary>
    public const int PendingCallLifetimeMilliseconds = 5000;

    /// <summary>How many such calls wait at most; beyond it the oldest is dropped.</summary>
    public const int MaxPendingCalls = 256;

    private readonly List<PendingCall> _pendingCalls = [];

    /// <summary>
    /// Keeps a call whose view does not exist here yet (another client spawned its objects first), so it runs
    /// when the view registers. Calls wait in arrival order, a limited time, and never outlive the room.
    /// </summary>
    private void HoldCall(int viewId, string methodName, object?[] arguments, MessageInfo info)
    {
        if (_pendingCalls.Count >= MaxPendingCalls)
        {
            DropPending(0, "too many calls wait");
        }

        _pendingCalls.Add(new PendingCall(viewId, methodName, arguments, info, LocalTime));
    }

    private void DeliverPendingCalls(NetworkView view)
    {
        if (_pendingCalls.Count == 0)
        {
            return;
        }

        ExpirePendingCalls();
        for (var i = 0; i < _pendingCalls.Count; i++)
        {
            var call = _pendingCalls[i];
            if (call.ViewId != view.ViewId)
            {
                continue;
            }

            _pendingCalls.RemoveAt(i--);
            var info = call.Info;
            InvokeCall(view, call.MethodName, call.Arguments, new MessageInfo(info.Sender, info.SenderActorNumber, info.SentServerTimestamp, view));
        }
    }

    private void ExpirePendingCalls()
    {
        var now = LocalTime;
        while (_pendingCalls.Count > 0 && now - _pendingCalls[0].ReceivedAt > PendingCallLifetimeMilliseconds)
        {
            DropPending(0, "its view never appeared");
        }
    }

    private void DropPending(int index, string reason)
    {
        var call = _pendingCalls[index];
        _pendingCalls.RemoveAt(index);
        Log.Warning("Realtime: call " + call.MethodName + " for unknown view " + call.ViewId.ToString(System.Globalization.CultureInfo.InvariantCulture) + " dropped: " + reason);
    }

    private void ClearPendingCalls() => _pendingCalls.Clear();

    private readonly record struct PendingCall(int ViewId, string MethodName, object?[] Arguments, MessageInfo Info, long ReceivedAt);
}
