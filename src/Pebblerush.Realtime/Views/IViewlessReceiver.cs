namespace Pebblerush.Realtime;

/// <summary>Takes the calls and stream updates that reach a client for views it has not registered.</summary>
public interface IViewlessReceiver
{
    /// <summary>Raised for a remote call whose view is not registered here; <see cref="MessageInfo.View"/> is null.</summary>
    void OnCall(int viewId, string methodName, object?[] arguments, MessageInfo info);

    /// <summary>Raised for a stream update whose view is not registered here; read the values from <paramref name="stream"/>.</summary>
    void OnStream(int viewId, SerializationStream stream, MessageInfo info);
}
