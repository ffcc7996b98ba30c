namespace Pebblerush.Platform.Messaging;

/// <summary>
/// Base of every message sent on the <see cref="MessageBus"/>. A message's address is its class name
/// without namespace, optionally followed by a channel.
/// </summary>
public abstract class BusMessage
{
}
