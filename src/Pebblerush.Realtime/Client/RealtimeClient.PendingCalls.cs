namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    /// <summary>How long a call for a view that is not registered yet waits for it, in milliseconds.</summary>
    public const int PendingCallLifetimeMilliseconds = 5000;

    /// <summary>How many such calls wait at most; beyond it the oldest is dropped.</summary>
    public const int MaxPendingCalls = 256;

    /// <summary>A call for a view not registered here, dropped because too many such calls waited.</summary>
    public static readonly RefusalCause CallDroppedForTooManyWaiting = new("call for an unknown view beyond the waiting ones");

    /// <summary>A call for a view not registered here, dropped when its wait ran out.</summary>
    public static readonly RefusalCause CallForAViewThatNeverAppeared = new("call for a view that never appeared");

    private readonly PendingCalls _pendingCalls = new();

    /// <summary>Keeps a call for a view not registered yet; it runs when the view registers, and never outlives the room.</summary>
    private void HoldCall(int viewId, string methodName, object?[] arguments, MessageInfo info) =>
        _pendingCalls.Hold(viewId, methodName, arguments, info, LocalTime, Refusals);

    private void DeliverPendingCalls(NetworkView view)
    {
        if (_pendingCalls.Count == 0)
        {
            return;
        }

        _pendingCalls.Expire(LocalTime, Refusals);
        while (_pendingCalls.TryTake(view.ViewId, out var call))
        {
            var info = call.Info;
            InvokeCall(view, call.MethodName, call.Arguments, new MessageInfo(info.Sender, info.SenderActorNumber, info.SentServerTimestamp, view));
        }
    }

    private void ExpirePendingCalls() => _pendingCalls.Expire(LocalTime, Refusals);

    private void ClearPendingCalls() => _pendingCalls.Clear();
}
