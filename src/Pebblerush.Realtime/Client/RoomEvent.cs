namespace Pebblerush.Realtime;

/// <summary>Who receives a raised event.</summary>
public enum EventReceivers : byte
{
    /// <summary>Everyone in the room but the sender.</summary>
    Others = 0,

    /// <summary>Everyone, the sender included; the sender's copy comes back from the server.</summary>
    All = 1,

    /// <summary>The master client only.</summary>
    MasterClient = 2,
}

/// <summary>A broadcast event as delivered: code, content, the sender stamped by the server and its send time.</summary>
public readonly struct RoomEvent(byte code, object? content, int senderActorNumber, int sentServerTimestamp)
{
    public byte Code { get; } = code;

    /// <summary>The content as decoded from the value format (tables arrive as <see cref="PropertyTable"/>).</summary>
    public object? Content { get; } = content;

    /// <summary>Actor number of the sender, stamped by the server.</summary>
    public int SenderActorNumber { get; } = senderActorNumber;

    /// <summary>The sender's shared clock in milliseconds when it sent the event.</summary>
    public int SentServerTimestamp { get; } = sentServerTimestamp;
}
