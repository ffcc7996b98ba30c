namespace Pebblerush.Platform.Messaging;

/// <summary>
/// Base of every message sent on the <see cref="MessageBus"/>. A message's address is its class name
/// without namespace, optionally followed by a channel.
/// </summary>
public abstract class BusMessage
{
    /// <summary>The listeners this message went to at its last send: a message kept and sent again goes there without a lookup.</summary>
    internal BusListeners? LastListeners { get; set; }
}
