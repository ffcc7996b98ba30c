using Pebblerush.Realtime.Transport;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Host.Sandbox.Inside;

/// <summary>
/// The sandbox's realtime transport: a transport of the world, reached through delegates. A span cannot be a
/// delegate argument, so outgoing messages are copied into one reused buffer first.
/// </summary>
internal sealed class BridgedRealtimeTransport(
    Func<long> now,
    Action<string> connect,
    Action<byte[], int, bool> send,
    Func<byte[], long> poll,
    Action disconnect) : IRealtimeTransport
{
    private readonly byte[] _sendBuffer = new byte[ProtocolLimits.MaxMessageSize];

    public long NowMilliseconds => now();

    public void Connect(string address) => connect(address);

    public void Send(ReadOnlySpan<byte> message, bool reliable)
    {
        if (message.Length > _sendBuffer.Length)
        {
            throw new ArgumentException("message larger than the network allows", nameof(message));
        }

        message.CopyTo(_sendBuffer);
        send(_sendBuffer, message.Length, reliable);
    }

    public int Poll(byte[] buffer, out int value)
    {
        var packed = poll(buffer);
        value = unchecked((int)packed);
        return (int)(packed >> 32);
    }

    public void Disconnect() => disconnect();
}
