namespace Pebblerush.Realtime;

/// <summary>A component observed by a network view: writes its state on the owner and reads it on the other clients, once per serialisation tick.</summary>
public interface IStreamObserver
{
    void OnStreamTick(SerializationStream stream, MessageInfo info);
}
