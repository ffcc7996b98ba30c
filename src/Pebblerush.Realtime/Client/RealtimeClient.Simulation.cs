using Pebblerush.Realtime.Transport;

namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    private readonly HeldMessages _heldOutgoing = new();
    private readonly HeldMessages _heldIncoming = new();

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

        _heldOutgoing.Add(TransportEvent.Data, message, message.Length, reliable, HeldUntil(LagSimulation.OutgoingLag));
    }

    /// <summary>Sends held messages that are due (all of them once the simulation is off).</summary>
    private void ReleaseOutgoing()
    {
        var now = LocalTime;
        while (_heldOutgoing.TryTake(now, !LagSimulation.Enabled, out var held))
        {
            if (_transport is not null && State != ClientState.Disconnected)
            {
                _transport.Send(held.Message, held.Reliable);
            }

            HeldMessages.Return(held);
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

            _heldIncoming.Add(kind, _receiveBuffer.AsSpan(0, length), value, reliable: true, HeldUntil(LagSimulation.IncomingLag));
        }

        if (_heldIncoming.TryTake(LocalTime, !LagSimulation.Enabled, out var held))
        {
            held.Message.CopyTo(_receiveBuffer);
            value = held.Value;
            HeldMessages.Return(held);
            return held.Kind;
        }

        value = 0;
        return TransportEvent.None;
    }

    /// <summary>Only stream updates travel unreliably; they are what simulated loss may drop.</summary>
    private static bool IsReliableKind(ReadOnlySpan<byte> message) =>
        message.Length < 2 || message[0] != (byte)Wire.ServerCode.Routed || message[1] != (byte)Wire.RouteKind.Stream;

    private long HeldUntil(int lag) => LocalTime + lag + LagSimulation.DrawJitter();

    private void DropHeld()
    {
        _heldOutgoing.Clear();
        _heldIncoming.Clear();
    }
}
