namespace Pebblerush.Platform.Messaging;

/// <summary>
/// The listeners of one address, kept for as long as the address has any. The array is replaced, never changed, when
/// a listener comes or goes; a message remembers the holder it was last sent to, and the holder is marked dropped once
/// its address has no listeners left (or the bus is reset), so a remembered one is never used after that.
/// </summary>
internal sealed class BusListeners(string channel, MessageBus.Listener[] current)
{
    public string Channel { get; } = channel;

    public MessageBus.Listener[] Current { get; set; } = current;

    public bool IsDropped { get; private set; }

    public void Drop()
    {
        IsDropped = true;
        Current = [];
    }
}
