using System.Buffers;
using Pebblerush.Realtime.Transport;

namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    private readonly Queue<Held> _heldOutgoing = new();
    private readonly Queue<Held> _heldIncoming = new();
    private long _lastHeldOutgoing;
    private long _lastHeldIncoming;

    /// <summary>The client's own lag simulation.</summary>
    public LagSimulation LagSimulation { get; } = new();

    /// <summary>Sends one message now, or holds it back while the lag simulation runs.</summary>
    private void Transmit(ReadOnlySpan<byte> message, bool reliable)
    {
        if (!LagSimulation.Enabled && _heldOutgoing.Count == 0)
        {
            _transport!.Send(message, reliable);
            return;
        }

        if (!reliable && LagSimulation.DrawLoss(LagSimulation.OutgoingLossPercent))
        {
            return;
        }

        _heldOutgoing.Enqueue(Hold(TransportEvent.Data, message, message.Length, reliable, LagSimulation.OutgoingLag, ref _lastHeldOutgoing));
    }

    /// <summary>Sends held messages that are due (all of them once the simulation is off).</summary>
    private void ReleaseOutgoing()
    {
        var now = LocalTime;
        while (_heldOutgoing.TryPeek(out var held) && (held.Due <= now || !LagSimulation.Enabled))
        {
            _heldOutgoing.Dequeue();
            if (_transport is not null && State != ClientState.Disconnected)
            {
                _transport.Send(held.Bytes.AsSpan(0, held.Length), held.Reliable);
            }

            ArrayPool<byte>.Shared.Return(held.Bytes);
        }
    }

    /// <summary>The next transport event, through the incoming hold while the simulation runs or holds something.</summary>
    private int Receive(out int value)
    {
        if (!LagSimulation.Enabled && _heldIncoming.Count == 0)
        {
            return _transport!.Poll(_receiveBuffer, out value);
        }

        while (true)
        {
            var kind = _transport!.Poll(_receiveBuffer, out value);
            if (kind == TransportEvent.None)
            {
                break;
            }

            // Connection events keep their place in the order; only data can be lost.
            var length = kind == TransportEvent.Data ? value : 0;
            if (kind == TransportEvent.Data && LagSimulation.DrawLoss(LagSimulation.IncomingLossPercent) && !IsReliableKind(_receiveBuffer.AsSpan(0, length)))
            {
                continue;
            }

            _heldIncoming.Enqueue(Hold(kind, _receiveBuffer.AsSpan(0, length), value, reliable: true, LagSimulation.IncomingLag, ref _lastHeldIncoming));
        }

        if (_heldIncoming.TryPeek(out var held) && (held.Due <= LocalTime || !LagSimulation.Enabled))
        {
            _heldIncoming.Dequeue();
            held.Bytes.AsSpan(0, held.Kind == TransportEvent.Data ? held.Length : 0).CopyTo(_receiveBuffer);
            value = held.Length;
            ArrayPool<byte>.Shared.Return(held.Bytes);
            return held.Kind;
        }

        value = 0;
        return TransportEvent.None;
    }

    /// <summary>Only stream updates travel unreliably; they are what simulated loss may drop.</summary>
    private static bool IsReliableKind(ReadOnlySpan<byte> message) =>
        message.Length < 2 || message[0] != (byte)Wire.ServerCode.Routed || message[1] != (byte)Wire.RouteKind.Stream;

    private Held Hold(int kind, ReadOnlySpan<byte> message, int value, bool reliable, int lag, ref long lastDue)
    {
        var bytes = ArrayPool<byte>.Shared.Rent(Math.Max(1, message.Length));
        message.CopyTo(bytes);
        var due = LocalTime + lag + LagSimulation.DrawJitter();

        // Held messages leave in order, so jitter never reorders reliable traffic.
        due = Math.Max(due, lastDue);
        lastDue = due;
        return new Held(kind, bytes, value, reliable, due);
    }

    private void DropHeld()
    {
        foreach (var held in _heldOutgoing)
        {
            ArrayPool<byte>.Shared.Return(held.Bytes);
        }

        foreach (var held in _heldIncoming)
        {
            ArrayPool<byte>.Shared.Return(held.Bytes);
        }

        _heldOutgoing.Clear();
        _heldIncoming.Clear();
    }

    private readonly record struct Held(int Kind, byte[] Bytes, int Length, bool Reliable, long Due);
}
