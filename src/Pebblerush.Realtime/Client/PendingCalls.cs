using System.Globalization;
using Pebblerush.Engine;

namespace Pebblerush.Realtime;

/// <summary>
/// Calls whose view does not exist here yet (another client spawned its objects first), kept in arrival order
/// for a limited time and number, so they run when the view registers.
/// </summary>
internal sealed class PendingCalls
{
    private readonly List<PendingCall> _calls = [];

    public int Count => _calls.Count;

    /// <summary>Keeps a call; beyond <see cref="RealtimeClient.MaxPendingCalls"/> the oldest is dropped.</summary>
    public void Hold(int viewId, string methodName, object?[] arguments, MessageInfo info, long now)
    {
        if (_calls.Count >= RealtimeClient.MaxPendingCalls)
        {
            DropOldest("too many calls wait");
        }

        _calls.Add(new PendingCall(viewId, methodName, arguments, info, now));
    }

    /// <summary>Drops the calls older than <see cref="RealtimeClient.PendingCallLifetimeMilliseconds"/> at <paramref name="now"/>.</summary>
    public void Expire(long now)
    {
        while (_calls.Count > 0 && now - _calls[0].ReceivedAt > RealtimeClient.PendingCallLifetimeMilliseconds)
        {
            DropOldest("its view never appeared");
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

    private void DropOldest(string reason)
    {
        var call = _calls[0];
        _calls.RemoveAt(0);
        Log.Warning("Realtime: call " + call.MethodName + " for unknown view " + call.ViewId.ToString(CultureInfo.InvariantCulture) + " dropped: " + reason);
    }
}

internal readonly record struct PendingCall(int ViewId, string MethodName, object?[] Arguments, MessageInfo Info, long ReceivedAt);
