using System.Globalization;
using Pebblerush.Engine;

namespace Pebblerush.Realtime;

/// <summary>
/// Calls whose view does not exist here yet (another client spawned its objects first), kept in arrival order
/// for a limited time and number, so they run when the view registers. A peer can aim any number of calls at views
/// that never appear, so a dropped call is a refusal: counted per cause, logged at the 1st, 10th, 100th ...
/// </summary>
internal sealed class PendingCalls
{
    private readonly List<PendingCall> _calls = [];

    public int Count => _calls.Count;

    /// <summary>Keeps a call; beyond <see cref="RealtimeClient.MaxPendingCalls"/> the oldest is dropped.</summary>
    public void Hold(int viewId, string methodName, object?[] arguments, MessageInfo info, long now, RefusalCounter refusals)
    {
        if (_calls.Count >= RealtimeClient.MaxPendingCalls)
        {
            DropOldest(RealtimeClient.CallDroppedForTooManyWaiting, "too many calls wait", refusals);
        }

        _calls.Add(new PendingCall(viewId, methodName, arguments, info, now));
    }

    /// <summary>Drops the calls older than <see cref="RealtimeClient.PendingCallLifetimeMilliseconds"/> at <paramref name="now"/>.</summary>
    public void Expire(long now, RefusalCounter refusals)
    {
        while (_calls.Count > 0 && now - _calls[0].ReceivedAt > RealtimeClient.PendingCallLifetimeMilliseconds)
        {
            DropOldest(RealtimeClient.CallForAViewThatNeverAppeared, "its view never appeared", refusals);
        }
    }

    /// <summary>Takes the oldest call waiting for that view id.</summary>
    public bool TryTake(int viewId, out PendingCall call)
    {
        for (var i = 0; i < _calls.Count; i++)
        {
            if (_calls[i].ViewId == viewId)
            {
                call = _calls[i];
                _calls.RemoveAt(i);
                return true;
            }
        }

        call = default;
        return false;
    }

    public void Clear() => _calls.Clear();

    private void DropOldest(RefusalCause cause, string reason, RefusalCounter refusals)
    {
        var call = _calls[0];
        _calls.RemoveAt(0);
        if (refusals.Note(cause, out var count))
        {
            Log.Warning("Realtime: call " + call.MethodName + " for unknown view " + call.ViewId.ToString(CultureInfo.InvariantCulture) + " dropped: " + reason
                + " (" + count.ToString(CultureInfo.InvariantCulture) + " so far)");
        }
    }
}

internal readonly record struct PendingCall(int ViewId, string MethodName, object?[] Arguments, MessageInfo Info, long ReceivedAt);
