namespace Pebblerush.Realtime.Wire;

/// <summary>Thrown by readers when bytes from the network do not form a valid message; the message is dropped.</summary>
public sealed class WireFormatException : Exception
{
    public WireFormatException(string message)
        : base(message)
    {
    }

    public WireFormatException()
    {
    }

    public WireFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
