using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

/// <summary>
/// Messages by view id for a client that keeps no scene objects (a tool or a test peer standing in for another
/// player): it speaks to the views of the others through their ids and hears their traffic through
/// <see cref="ViewlessReceiver"/>, with the same wire format and server routing as a view's own calls.
/// </summary>
public sealed partial class RealtimeClient
{
    /// <summary>
    /// When set, calls and stream updates for views this client has not registered go here instead of waiting for
    /// their view (calls) or being dropped (stream updates).
    /// </summary>
    public IViewlessReceiver? ViewlessReceiver { get; set; }

    /// <summary>Sends a remote call to a view id without a local view, so nothing runs here; false outside a room.</summary>
    public bool SendCall(int viewId, string methodName, CallTarget target, params object?[] arguments) =>
        SendViewlessCall(viewId, methodName, target, 0, arguments);

    /// <summary>Sends a remote call to a view id on one player's client; false outside a room.</summary>
    public bool SendCall(int viewId, string methodName, int targetActor, params object?[] arguments) =>
        SendViewlessCall(viewId, methodName, null, targetActor, arguments);

    /// <summary>
    /// Sends one stream update for a view id as its owner would at a serialisation tick: <paramref name="write"/>
    /// writes the values. Nothing is sent when it writes none; false outside a room.
    /// </summary>
    public bool SendStream(int viewId, Action<SerializationStream> write, bool reliable = false)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (!InRoom || OfflineMode)
        {
            return false;
        }

        _stream.BeginWrite();
        write(_stream);
        if (_stream.Count == 0)
        {
            return true;
        }

        var batch = reliable ? _reliableBatch : _unreliableBatch;
        batch.Clear();
        AppendStream(batch, viewId);
        SendStreamBatch(batch, 1, reliable);
        return true;
    }

    private bool SendViewlessCall(int viewId, string methodName, CallTarget? target, int targetActor, object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        arguments ??= [null];
        if (!InRoom || OfflineMode)
        {
            return false;
        }

        var (route, actor) = CallRoute(target, targetActor);
        WriteCall(viewId, methodName, route, actor, arguments);
        return true;
    }

    private void ReadViewless(IViewlessReceiver receiver, int viewId, ReadOnlySpan<byte> data, MessageInfo info)
    {
        try
        {
            _stream.BeginRead(data);
            receiver.OnStream(viewId, _stream, info);
        }
        catch (WireFormatException exception)
        {
            LogDroppedStream(viewId, exception);
        }
    }
}
