namespace Pebblerush.Realtime;

/// <summary>What a remote call or stream update carries besides its values: the sender (stamped by the server) and its send time.</summary>
public readonly struct MessageInfo(Player? sender, int senderActorNumber, int sentServerTimestamp, NetworkView? view)
{
    /// <summary>The sending player, or null when it is no longer in the room.</summary>
    public Player? Sender { get; } = sender;

    public int SenderActorNumber { get; } = senderActorNumber;

    /// <summary>The sender's shared clock in wrapping milliseconds when it sent the message.</summary>
    public int SentServerTimestamp { get; } = sentServerTimestamp;

    /// <summary>The send time in seconds of the shared clock.</summary>
    public double SentTime => (uint)SentServerTimestamp / 1000.0;

    /// <summary>The view the message was for.</summary>
    public NetworkView? View { get; } = view;
}
