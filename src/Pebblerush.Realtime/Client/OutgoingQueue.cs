using System.Buffers.Binary;
using System.Globalization;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

/// <summary>
/// Commands waiting for the next flush, in one reused buffer, each framed as its length, its reliable flag and its
/// bytes. A message is written between <see cref="Begin"/> and <see cref="End"/>; one left open (its writing threw
/// on a value the format does not carry) is cut off at the next begin and before a flush, so it never leaves.
/// </summary>
internal sealed class OutgoingQueue
{
    private const int HeaderSize = 5;

    private readonly PacketWriter _buffer = new(4096);
    private int _messageStart;
    private bool _messageOpen;

    /// <summary>Starts a message and returns the writer for its bytes.</summary>
    public PacketWriter Begin(bool reliable)
    {
        DiscardOpen();
        _messageOpen = true;
        _messageStart = _buffer.Length;
        _buffer.WriteInt32(0);
        _buffer.WriteBool(reliable);
        return _buffer;
    }

    /// <summary>Closes the message; one larger than the protocol allows is dropped and throws.</summary>
    public void End()
    {
        _messageOpen = false;
        var length = _buffer.Length - _messageStart - HeaderSize;
        if (length > ProtocolLimits.MaxMessageSize)
        {
            _buffer.Truncate(_messageStart);
            throw new InvalidOperationException("realtime message larger than " + ProtocolLimits.MaxMessageSize.ToString(CultureInfo.InvariantCulture) + " bytes");
        }

        _buffer.PatchInt32(_messageStart, length);
    }

    /// <summary>Cuts off a message left open.</summary>
    public void DiscardOpen()
    {
        if (_messageOpen && _messageStart <= _buffer.Length)
        {
            _buffer.Truncate(_messageStart);
        }

        _messageOpen = false;
    }

    /// <summary>Reads the closed message at <paramref name="position"/> and moves past it; false at the end.</summary>
    public bool TryRead(ref int position, out ReadOnlySpan<byte> message, out bool reliable)
    {
        if (position >= _buffer.Length)
        {
            message = default;
            reliable = false;
            return false;
        }

        var buffer = _buffer.Buffer;
        var length = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(position));
        reliable = buffer[position + 4] != 0;
        message = buffer.AsSpan(position + HeaderSize, length);
        position += HeaderSize + length;
        return true;
    }

    public void Clear()
    {
        _buffer.Clear();
        _messageOpen = false;
    }
}
